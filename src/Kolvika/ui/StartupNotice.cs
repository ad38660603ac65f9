using Kolvika.Engine;

namespace Kolvika;

/// <summary>Tells the user through the toast when the save file was set aside at start or a save failed.</summary>
public sealed class StartupNotice : Behaviour
{
    bool subscribed;

    // Runs after the texts are built, so the messages come in the stored language.
    protected override void Start()
    {
        var gc = GameControl.instance;
        if (gc == null) return;
        if (gc.damagedFileKeptAs != null)
            gc.ShowPopupMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, Text().homeMessageDamagedFile, gc.damagedFileKeptAs));
        else if (gc.lastSaveFailed)
            ReportSaveFailed();
        if (!subscribed)
        {
            gc.SaveFailed += ReportSaveFailed;
            subscribed = true;
        }
    }

    static GameLanguage Text() => TextManager.instance?.language ?? new LanEnglish();

    void ReportSaveFailed() => GameControl.instance?.ShowPopupMessage(Text().homeMessageSaveFailed);
}
