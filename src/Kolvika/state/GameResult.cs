namespace Kolvika;

/// <summary>The computed result of one test: four parallel arrays of 25 slots.</summary>
[Serializable]
public sealed class GameResult
{
    public const int slotCount = 25;

    public int[] resultInt = new int[slotCount];
    public bool[] resultBool = new bool[slotCount];
    public float[] resultFloat = new float[slotCount];
    /// <summary>Never filled; kept so that stored results keep their shape.</summary>
    public string?[] resultString = new string?[slotCount];
}
