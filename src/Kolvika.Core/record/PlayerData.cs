using System.Runtime.CompilerServices;

namespace Kolvika;

/// <summary>
/// The player record: the test history (three parallel lists) and four arrays of 100 option slots.
/// The field order is the member order of the save file.
/// </summary>
[Serializable]
[TypeForwardedFrom(NrbfCodes.LibraryName)]
public sealed class PlayerData
{
    public const int optionCount = 100;

    public List<List<AnsweredQuestion>> historyData;
    public List<string> historyTime;
    public List<GameResult> historyResult;
    public string time;
    public int[] optionInt;
    public bool[] optionBool;
    public float[] optionFloat;
    public string[] optionString;

    /// <summary>A fresh record: empty history, every slot at its initial value.</summary>
    public PlayerData()
    {
        historyData = new List<List<AnsweredQuestion>>();
        historyTime = new List<string>();
        historyResult = new List<GameResult>();
        time = "";
        optionInt = new int[optionCount];
        optionBool = new bool[optionCount];
        optionFloat = new float[optionCount];
        optionString = new string[optionCount];
        Array.Fill(optionString, "");
    }

    /// <summary>
    /// A copy that shares the history elements with the source but owns its lists and arrays;
    /// only the first 100 slots of each array are taken.
    /// </summary>
    public PlayerData(PlayerData xPlayerData)
    {
        ArgumentNullException.ThrowIfNull(xPlayerData);
        historyData = new List<List<AnsweredQuestion>>(xPlayerData.historyData ?? []);
        historyTime = new List<string>(xPlayerData.historyTime ?? []);
        historyResult = new List<GameResult>(xPlayerData.historyResult ?? []);
        time = xPlayerData.time ?? "";
        optionInt = CopySlots(xPlayerData.optionInt, 0);
        optionBool = CopySlots(xPlayerData.optionBool, false);
        optionFloat = CopySlots(xPlayerData.optionFloat, 0f);
        optionString = CopySlots(xPlayerData.optionString, "");
        // A record written by another program may hold null slots; this app never does.
        for (int i = 0; i < optionCount; i++) optionString[i] ??= "";
    }

    static T[] CopySlots<T>(T[]? xSource, T xInitial)
    {
        var slots = new T[optionCount];
        int n = xSource == null ? 0 : Math.Min(xSource.Length, optionCount);
        for (int i = 0; i < n; i++) slots[i] = xSource![i];
        for (int i = n; i < optionCount; i++) slots[i] = xInitial;
        return slots;
    }
}
