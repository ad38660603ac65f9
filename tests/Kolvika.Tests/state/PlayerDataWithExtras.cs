using System.Collections;

namespace Kolvika.Tests;

/// <summary>A record as a later build might write it: the same members plus some of types this program never reads.</summary>
[Serializable]
public sealed class PlayerDataWithExtras
{
    public List<List<AnsweredQuestion>> historyData = [[new AnsweredQuestion(2.5f, true)]];
    public Uri homepage = new("https://example.org/");
    public List<string> historyTime = ["01/02/2026 3:04"];
    public List<GameResult> historyResult = [new GameResult()];
    public string time = "01/02/2026 3:05";
    public Hashtable settings = new() { ["theme"] = "dark", ["size"] = 3 };
    public int[] optionInt = new int[100];
    public bool[] optionBool = new bool[100];
    public float[] optionFloat = new float[100];
    public string[] optionString = Enumerable.Repeat("", 100).ToArray();
    public object[] mixed = [1.5, "x", new DateTime(2020, 1, 1), null!];
}
