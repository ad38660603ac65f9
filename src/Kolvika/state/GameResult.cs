namespace Kolvika;

/// <summary>The computed result of one test: four parallel arrays of 25 slots.</summary>
[Serializable]
public sealed class GameResult
{
    public int[] resultInt;
    public bool[] resultBool;
    public float[] resultFloat;
    public string?[] resultString;

    public GameResult()
    {
        resultInt = new int[25];
        resultBool = new bool[25];
        resultFloat = new float[25];
        resultString = new string?[25];
    }
}
