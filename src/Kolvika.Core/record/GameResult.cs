using System.Runtime.CompilerServices;

namespace Kolvika;

/// <summary>The computed result of one test: four parallel arrays of 25 slots.</summary>
[Serializable]
[TypeForwardedFrom(NrbfCodes.LibraryName)]
public sealed class GameResult
{
    public const int slotCount = 25;

    public int[] resultInt;
    public bool[] resultBool;
    public float[] resultFloat;
    /// <summary>Never filled; kept so that stored results keep their shape.</summary>
    public string?[] resultString;

    public GameResult()
    {
        resultInt = new int[slotCount];
        resultBool = new bool[slotCount];
        resultFloat = new float[slotCount];
        resultString = new string?[slotCount];
    }

    // For the save-file reader, which sets or pads every array itself: no arrays to throw away.
    internal GameResult(bool xArraysFollow)
    {
        _ = xArraysFollow;
        resultInt = null!;
        resultBool = null!;
        resultFloat = null!;
        resultString = null!;
    }
}
