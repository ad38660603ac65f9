using Kolvika.Engine;

namespace Kolvika;

/// <summary>Stand-in record holder, kept in memory, until the save file lands.</summary>
public sealed class GameControl : Behaviour
{
    public static GameControl? instance;
    public PopupMessage? popupMessage;
    public float playTimeRemain = 60f;
    public int analyticsVersion = 8;
    readonly int[] optionInt = new int[100];
    readonly List<GameResult> historyResult = new();
    string playerInfoPath = "";

    public int PlayTime { get => optionInt[0]; set => optionInt[0] = value; }
    public int PlayType { get => optionInt[1]; set => optionInt[1] = value; }
    public int SettingsLanguage { get => optionInt[2]; set => optionInt[2] = value; }
    public int SettingsWrongNotification { get => optionInt[3]; set => optionInt[3] = value; }
    public int SettingsTutorial { get => optionInt[4]; set => optionInt[4] = value; }
    public List<GameResult> HistoryResult => historyResult;

    protected override void Awake()
    {
        if (instance != null && instance != this) { Destroy(); return; }
        instance = this;
        playerInfoPath = Services.DataPath + "/playerInfo.dat";
        SaveData();
    }

    public void SaveData() => File.WriteAllBytes(playerInfoPath, optionInt.Select(i => (byte)i).ToArray());

    public void ShowPopupMessage(string xText) => popupMessage?.Show(xText);
}
