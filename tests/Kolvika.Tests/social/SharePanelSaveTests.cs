/*
 * Clicks through the share panel as a user would and checks the files that land on disk, their
 * names and the toast that follows. Start builds the app with its folders set before the first
 * frame, ShareFiguresTests stores a test with known scores, and OpenShare gets past the login
 * panel when it comes up. The cases cover folders named by the system, the data folder used when
 * none is named, and a folder that can't be made.
 */
using Kolvika.Engine;
using SkiaSharp;

namespace Kolvika.Tests;

/// <summary>The share panel's saves, headless, into temporary pictures and documents folders.</summary>
public sealed class SharePanelSaveTests : IDisposable
{
    const string Share = "Overlays/PanelSocialShare";
    const string Login = "Overlays/PanelSocialLogin";

    /// <summary>
    /// xUnit builds a new instance for each test, so every test writes into a folder of its own,
    /// which Dispose removes.
    /// </summary>
    readonly string folders = Directory.CreateTempSubdirectory("kolvika-folders-").FullName;

    public void Dispose()
    {
        // A file still held open would make the delete fail; that IOException must not turn a
        // passed test into a failed one.
        try { Directory.Delete(folders, true); } catch (IOException) { }
    }

    AppHarness Start(bool xUserFolders)
    {
        // Created without starting, so that the account name and the folders are in place when
        // Step runs the first frame.
        var app = new AppHarness(xStart: false);
        app.services.AccountFullName = "Ani Lestari";
        if (xUserFolders)
        {
            // Neither subfolder is made here, so the app has to create it before it can write.
            app.services.PicturesPath = Path.Combine(folders, "Pictures");
            app.services.DocumentsPath = Path.Combine(folders, "Documents");
        }
        app.host.Step();
        return app;
    }

    /// <summary>Opens the share panel from a page's share button, giving the prefilled name on the way.</summary>
    static void OpenShare(AppHarness xApp, string xShareButton)
    {
        xApp.host.ClickOrFail(xShareButton);
        xApp.Settle();
        // The login panel may or may not come first; either way the share panel must be open at
        // the end.
        if (xApp.host.IsActive(Login))
        {
            xApp.host.ClickOrFail(Login + "/Card/BtConfirm");
            xApp.Settle();
        }
        Assert.True(xApp.host.IsActive(Share));
    }

    [Fact]
    public void The_card_and_the_report_go_to_the_users_folders_under_new_names_and_the_toast_opens_the_folder()
    {
        using var app = Start(xUserFolders: true);
        int index = ShareFiguresTests.StoreKnownTest(app, 1);
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        OpenShare(app, "Pages/PageStandardChart/BtShare");
        Assert.Equal("Save score card", app.host.Label(Share + "/Card/BtSaveCard/shareSaveCard"));

        app.host.ClickOrFail(Share + "/Card/BtSaveCard");
        // The name holds date and time to the minute, so two saves within one minute meet the same
        // name and the second has to get a suffix.
        string card = Path.Combine(folders, "Pictures", "kolvika-card-2026-12-22-0900.png");
        using (var bitmap = SKBitmap.Decode(File.ReadAllBytes(card)))
            Assert.Equal((1200, 630), (bitmap.Width, bitmap.Height));
        Assert.Equal("Saved kolvika-card-2026-12-22-0900.png", app.host.Label("PopupMessage/Message"));
        Assert.Equal("Open folder", app.host.Label("PopupMessage/BtAction/Caption"));
        app.host.ClickOrFail("PopupMessage/BtAction");
        // Compares the whole list, so opening a second folder, or the same one twice, would fail
        // as well.
        Assert.Equal(new[] { Path.Combine(folders, "Pictures") }, app.services.OpenedFolders);

        // A second save never replaces the first.
        app.host.ClickOrFail(Share + "/Card/BtSaveCard");
        Assert.True(File.Exists(Path.Combine(folders, "Pictures", "kolvika-card-2026-12-22-0900-2.png")));
        Assert.Equal("Saved kolvika-card-2026-12-22-0900-2.png", app.host.Label("PopupMessage/Message"));

        // The report goes to Documents while the card went to Pictures, and its name is free
        // there, so it gets no suffix.
        app.host.ClickOrFail(Share + "/Card/BtSaveReport");
        string report = Path.Combine(folders, "Documents", "kolvika-report-2026-12-22-0900.pdf");
        string text = Pdf.Text(File.ReadAllBytes(report));
        Assert.Contains("DETAILED RESULT", text);
        Assert.Contains("Endurance", text);
        Assert.Equal("Saved kolvika-report-2026-12-22-0900.pdf", app.host.Label("PopupMessage/Message"));

        // The plain-text summary; without an action the toast is a plain message again.
        app.host.ClickOrFail(Share + "/Card/BtCopySummary");
        Assert.Equal("Kraepelin 2 minutes: Speed 15.3 (Low), Accuracy 10 (Low), Constancy 99 (High), Endurance 62.9 (Medium); "
            + "Correct 69, Wrong 11. 22 Dec 2026 09:00. Practice figures from Kolvika, not a psychological assessment. https://kolvika.app",
            app.services.ClipboardText);
        Assert.Equal("The summary is copied. Paste it wherever you like.", app.host.Label("PopupMessage/Message"));
        // The toast before this one carried a button; it has to be hidden again, or it would stand
        // beside a message that has no folder to open.
        Assert.False(app.host.IsActive("PopupMessage/BtAction"));
    }

    [Fact]
    public void Without_named_folders_the_files_go_to_the_data_folder_and_the_progress_page_saves_its_report()
    {
        // Leaves the pictures and documents paths as the harness sets them, which sends the save
        // into dataDir.
        using var app = Start(xUserFolders: false);
        StoredTests.English(app);
        ShareFiguresTests.StoreKnownTest(app, 1);
        app.Pm.FadeToBlack(PageManager.Page.progress, true);
        app.Settle();
        OpenShare(app, "Pages/PageProgress/BtShare");

        // The progress page has no single test: only its report is offered.
        Assert.False(app.host.IsActive(Share + "/Card/BtSaveCard"));
        Assert.False(app.host.IsActive(Share + "/Card/BtCopySummary"));
        app.host.ClickOrFail(Share + "/Card/BtSaveReport");
        // The progress report is named by day alone, without the time that the names of single
        // tests carry.
        string report = Path.Combine(app.dataDir, "kolvika-progress-2026-12-22.pdf");
        Assert.Contains("Personal bests", Pdf.Text(File.ReadAllBytes(report)));
        Assert.Equal("Saved kolvika-progress-2026-12-22.pdf", app.host.Label("PopupMessage/Message"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_named_in_the_message_and_nothing_is_left()
    {
        using var app = Start(xUserFolders: false);
        // A file where the pictures folder should be: the folder cannot be made.
        string blocked = Path.Combine(folders, "blocked");
        // A plain file in the folder's place makes the creation fail on any system, without
        // depending on access rights.
        File.WriteAllText(blocked, "");
        // Set after the first frame, so the message below can name this path only if the app reads
        // it later than its start.
        app.services.PicturesPath = blocked;
        int index = ShareFiguresTests.StoreKnownTest(app, 1);
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        OpenShare(app, "Pages/PageStandardChart/BtShare");

        app.host.ClickOrFail(Share + "/Card/BtSaveCard");
        Assert.Equal($"The file could not be saved in {blocked}.", app.host.Label("PopupMessage/Message"));
        // With nothing saved there is no folder to offer, so the toast stays a plain message.
        Assert.False(app.host.IsActive("PopupMessage/BtAction"));
    }
}
