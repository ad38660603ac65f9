using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Tells the user through the toast what happened to the save file at start, and when a save failed.</summary>
public sealed class StartupNotice : Behaviour
{
    bool subscribed;

    // Runs after the texts are built, so the messages come in the stored language.
    protected override void Start()
    {
        var gc = GameControl.instance;
        if (gc == null) return;
        var text = Text();
        if (gc.damagedFileLeft)
            gc.ShowPopupMessage(text.homeMessageDamagedFileLeft);
        else if (gc.damagedFileRepaired)
            gc.ShowPopupMessage(string.Format(CultureInfo.InvariantCulture, text.homeMessageRepairedFile,
                gc.damagedFileKeptAs, gc.repairedTestsKept, gc.repairedTestsStored));
        else if (gc.damagedFileKeptAs != null)
            gc.ShowPopupMessage(string.Format(CultureInfo.InvariantCulture, text.homeMessageDamagedFile, gc.damagedFileKeptAs));
        else if (gc.lastSaveFailed)
            ReportSaveFailed();
        if (!subscribed)
        {
            gc.SaveFailed += ReportSaveFailed;
            gc.SaveRecovered += ReportSaveRecovered;
            subscribed = true;
        }
    }

    static GameLanguage Text() => TextManager.instance?.language ?? new LanEnglish();

    // A record left as it was is never written: every save fails for that reason, which is the one to tell.
    void ReportSaveFailed() => GameControl.instance?.ShowPopupMessage(
        GameControl.instance.damagedFileLeft ? Text().homeMessageDamagedFileLeft : Text().homeMessageSaveFailed);

    void ReportSaveRecovered() => GameControl.instance?.ShowPopupMessage(Text().homeMessageSavedAfterAll);
}
