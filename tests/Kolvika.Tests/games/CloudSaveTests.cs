/*
 * Checks how the local record and its cloud copy are brought together after a sign-in or a call of
 * DoSavedGame: open the saved game, read it, merge, save and upload. The side with more total test
 * time gives the settings, a tie goes to this computer, and tests found on one side only are kept
 * in time order. A copy that can't be read is neither adopted nor overwritten. The second class
 * checks that pages which refer to a test by its index still show the same test after a merge has
 * shifted the indexes.
 */
namespace Kolvika.Tests.Services;

using static GameRecords;

/// <summary>The cloud copy of the record: upload, adoption with this computer's tests kept, and what is ignored.</summary>
public sealed class CloudSaveTests
{
    static GoogleGameManager Manager => GoogleGameManager.instance!;

    /// <summary>
    /// Signs in and steps eight frames, enough for the opening, reading, merging and uploading to
    /// end, so a test can look at the result straight after.
    /// </summary>
    static void SignIn(AppHarness xApp)
    {
        Manager.BtSignInAction(_ => { });
        xApp.host.Step(8);
    }

    [Fact]
    public void The_first_sign_in_uploads_the_record_with_its_description_and_played_time()
    {
        // A Test is given as length index, count and time. The lengths behind the indexes used
        // here are 0 for 60 seconds, 1 for 120, 2 for 300, 3 for 750 and 5 for 3600.
        var (app, games) = App(Record(new Test(0, 30, "12/20/2026 8:00"), new Test(1, 50, "12/20/2026 9:00")));
        using var _ = app;
        SignIn(app);

        var upload = Assert.Single(games.cloud.commits);
        Assert.StartsWith("Kolvika data Saved at ", upload.description);
        // Invariant short date and long time: the local time of the headless clock.
        Assert.Equal("Kolvika data Saved at " + app.services.LocalNow.ToString("MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), upload.description);
        // One test of 60 seconds and one of 120.
        Assert.Equal(TimeSpan.FromSeconds(180), upload.playedTime);
        Assert.Equal(Tests(app.Gc.GetPlayerData()), Tests(FromBytes(upload.data)));
        Assert.False(app.host.IsActive("IconCloud"));
    }

    [Fact]
    public void A_second_device_adopts_the_cloud_record_and_keeps_its_own_tests_in_time_order_then_uploads_the_merge()
    {
        // The cloud holds 300 + 300 + 750 = 1350 seconds against 120 here, so its record wins and
        // brings its language along.
        var cloudRecord = Record(new Test(2, 100, "12/10/2026 8:00"), new Test(2, 120, "12/12/2026 8:00"), new Test(3, 300, "12/14/2026 8:00"));
        cloudRecord.optionInt[2] = 1; // the cloud's settings come with it
        var cloud = new ScriptedCloud { description = "Kolvika data Saved at 12/14/2026 09:00:00", data = SaveFileWriter.ToBytes(cloudRecord) };
        var (app, games) = App(Record(new Test(0, 20, "12/11/2026 7:30"), new Test(0, 25, "12/15/2026 7:30")), cloud);
        using var _ = app;
        SignIn(app);

        // The two local tests fall between and after the cloud's, so appending them would give the
        // wrong order. Each string is the time, then type/length/count.
        var expected = new[]
        {
            "12/10/2026 8:00 0/2/100", "12/11/2026 7:30 0/0/20", "12/12/2026 8:00 0/2/120", "12/14/2026 8:00 0/3/300", "12/15/2026 7:30 0/0/25",
        };
        Assert.Equal(expected, Tests(app.Gc.GetPlayerData()));
        Assert.Equal(1, app.Gc.SettingsLanguage);
        Assert.IsType<LanEnglish>(app.Tm.language);
        Assert.Equal(expected, Tests(Load(app.dataDir)));
        // One upload is enough: the merged record goes up once, not first the local one and then
        // the merge.
        var upload = Assert.Single(games.cloud.commits);
        Assert.Equal(expected, Tests(FromBytes(upload.data)));
        Assert.Equal(TimeSpan.FromSeconds(300 + 300 + 750 + 60 + 60), upload.playedTime);
    }

    [Fact]
    public void A_sheet_test_travels_through_the_cloud_copy_with_its_sheet_facts()
    {
        var cloudRecord = Record(new Test(0, 30, "12/10/2026 8:00"), new Test(2, 100, "12/12/2026 8:00"));
        // The sheet facts go on the oldest result, which stays at index 0 when the local test of
        // 12/11 is put in between the cloud's two. The others must still read as column tests.
        SheetRecord.Write(cloudRecord.historyResult[0], [8, 7, 8, 7], [51, 52, 51]);
        var cloud = new ScriptedCloud { description = "Kolvika data Saved at 12/12/2026 09:00:00", data = SaveFileWriter.ToBytes(cloudRecord) };
        var (app, games) = App(Record(new Test(0, 20, "12/11/2026 7:30")), cloud);
        using var _ = app;
        SignIn(app);

        // Adopted with this computer's test kept, and uploaded again: the sheet test is a sheet test on both.
        foreach (var record in new[] { app.Gc.GetPlayerData(), Load(app.dataDir), FromBytes(Assert.Single(games.cloud.commits).data) })
        {
            Assert.Equal(["sheet", "column", "column"], record.historyResult.Select(SheetRecord.ModeName));
            Assert.Equal([8, 7, 8, 7], SheetRecord.Columns(record.historyResult[0]));
            Assert.Equal([51, 52, 51], SheetRecord.Left(record.historyResult[0]));
        }
    }

    [Fact]
    public void A_device_whose_tests_the_cloud_record_already_holds_adopts_it_without_writing_back()
    {
        // The same time, type, length and count on both sides, which makes it one test and not two
        // in the merge.
        var shared = new Test(0, 20, "12/11/2026 7:30");
        var cloud = new ScriptedCloud { description = "Kolvika data Saved at 12/14/2026 09:00:00", data = SaveFileWriter.ToBytes(Record(shared, new Test(2, 100, "12/12/2026 8:00"))) };
        var (app, games) = App(Record(shared), cloud);
        using var _ = app;
        SignIn(app);
        Assert.Equal(2, app.Gc.HistoryData.Count);
        // The merge holds nothing the cloud lacks, so an upload would be a needless write.
        Assert.Empty(games.cloud.commits);
    }

    [Fact]
    public void Equal_test_time_on_both_sides_uploads_the_local_record_with_the_cloud_tests_it_lacked()
    {
        // One test of 120 seconds against two of 60: the counts differ but the total time is
        // equal, and it is the time that decides.
        var cloudRecord = Record(new Test(1, 40, "12/01/2026 8:00"));
        cloudRecord.optionInt[2] = 1;
        var cloud = new ScriptedCloud { description = "Kolvika data Saved at 12/14/2026 09:00:00", data = SaveFileWriter.ToBytes(cloudRecord) };
        var (app, games) = App(Record(new Test(0, 20, "12/11/2026 7:30"), new Test(0, 22, "12/11/2026 8:30")), cloud);
        using var _ = app;
        SignIn(app);
        var expected = new[] { "12/01/2026 8:00 0/1/40", "12/11/2026 7:30 0/0/20", "12/11/2026 8:30 0/0/22" };
        Assert.Equal(expected, Tests(FromBytes(Assert.Single(games.cloud.commits).data)));
        Assert.Equal(expected, Tests(app.Gc.GetPlayerData()));
        // A tie goes to this computer's record: its settings stay, the cloud's are not adopted.
        Assert.Equal(0, app.Gc.SettingsLanguage);
        // The uploaded copy carries the local language as well, so the cloud's settings are
        // replaced although its test is kept.
        Assert.Equal(0, FromBytes(games.cloud.commits[0].data).optionInt[2]);
    }

    [Fact]
    public void A_device_with_more_test_time_keeps_its_settings_and_adds_the_cloud_tests_it_lacks_before_uploading()
    {
        // The other device took a test of its own after it had adopted this one's.
        var shared = new Test(5, 900, "12/01/2026 8:00");
        var cloudRecord = Record(shared, new Test(0, 30, "12/12/2026 8:00"));
        cloudRecord.optionInt[2] = 1;
        var cloud = new ScriptedCloud { description = "Kolvika data Saved at 12/12/2026 09:00:00", data = SaveFileWriter.ToBytes(cloudRecord) };
        var (app, games) = App(Record(shared, new Test(2, 100, "12/10/2026 8:00")), cloud);
        using var _ = app;
        // Opens the result of the test at index 1 before the merge, to see below that the page
        // still stands on it.
        StoredTests.Open(app, PageManager.Page.chartHistory, 1);
        SignIn(app);

        var expected = new[] { "12/01/2026 8:00 0/5/900", "12/10/2026 8:00 0/2/100", "12/12/2026 8:00 0/0/30" };
        Assert.Equal(expected, Tests(app.Gc.GetPlayerData()));
        Assert.Equal(expected, Tests(Load(app.dataDir)));
        var upload = Assert.Single(games.cloud.commits);
        Assert.Equal(expected, Tests(FromBytes(upload.data)));
        // The shared test counts once: 3600 + 300 + 60 = 3960 seconds.
        Assert.Equal(TimeSpan.FromSeconds(3600 + 300 + 60), upload.playedTime);
        // This computer's record won: its settings stay.
        Assert.Equal(0, app.Gc.SettingsLanguage);
        Assert.Equal("12/10/2026 8:00", app.Pm.pageStandardChart.HistoryTime);
    }

    [Theory]
    // A description of ten characters or fewer is none of ours: the saved game is written over unread.
    [InlineData("", false)]
    [InlineData("0123456789", false)]
    [InlineData("0123456789A", true)]
    public void A_saved_game_is_read_only_when_its_description_is_longer_than_ten_characters(string xDescription, bool xRead)
    {
        var cloud = new ScriptedCloud { description = xDescription, data = SaveFileWriter.ToBytes(Record(new Test(2, 100, "12/10/2026 8:00"))) };
        var (app, games) = App(Record(new Test(0, 20, "12/11/2026 7:30")), cloud);
        using var _ = app;
        SignIn(app);
        // Ten characters stop short of the limit and eleven pass it.
        Assert.Equal(xRead ? 1 : 0, games.reads);
        // When read, the cloud's 300 seconds beat the local 60 and both tests are kept. When not
        // read, its test is lost to the upload, which holds the local test alone.
        Assert.Equal(xRead ? ["12/10/2026 8:00 0/2/100", "12/11/2026 7:30 0/0/20"] : new[] { "12/11/2026 7:30 0/0/20" }, Tests(app.Gc.GetPlayerData()));
        Assert.Equal(Tests(app.Gc.GetPlayerData()), Tests(FromBytes(Assert.Single(games.cloud.commits).data)));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[0])]
    public void Cloud_bytes_that_are_no_record_change_nothing(byte[] xGarbage)
    {
        // The description is long enough for the copy to be read, so it is the bytes that are
        // refused and not the name.
        var cloud = new ScriptedCloud { description = "Kolvika data Saved at 12/14/2026 09:00:00", data = xGarbage };
        var (app, games) = App(Record(new Test(0, 20, "12/11/2026 7:30")), cloud);
        using var _ = app;
        var before = File.ReadAllBytes(app.SavePath);
        SignIn(app);
        Assert.Equal(1, games.reads);
        // Bytes that can't be read are left in the cloud; uploading now would destroy whatever
        // they hold.
        Assert.Empty(games.cloud.commits);
        Assert.Equal(new[] { "12/11/2026 7:30 0/0/20" }, Tests(app.Gc.GetPlayerData()));
        // Only the sign-in's own save touched the file: the history in it is the same.
        Assert.Equal(Tests(FromBytes(before)), Tests(Load(app.dataDir)));
        Assert.False(app.host.IsActive("IconCloud"));
    }

    /// <summary>
    /// The second value is the record's language, 0 for Bahasa Indonesia and 1 for English, so the
    /// message is checked in both. "damaged" stands here twice for that reason.
    /// </summary>
    public static TheoryData<string, int> Unreadable => new()
    {
        { "damaged", 0 },
        { "read only in part", 1 },
        { "from a newer program", 0 },
        { "damaged", 1 },
    };

    /// <summary>
    /// Starts from a valid record and spoils it: three bytes added behind its end, a changed
    /// version, or, for a kind not named in the switch, the first half of the bytes alone.
    /// </summary>
    static byte[] UnreadableBytes(string xKind)
    {
        var record = SaveFileWriter.ToBytes(Record(new Test(5, 900, "12/01/2026 8:00")));
        switch (xKind)
        {
            case "read only in part": return [.. record, 1, 2, 3];
            case "from a newer program":
                record[9] = 2; // the stream's major version
                return record;
            default: return record[..(record.Length / 2)];
        }
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_cloud_copy_is_told_once_in_the_records_language_kept_as_it_is_and_the_settings_say_so(string xKind, int xLanguage)
    {
        // Kept in a variable so that Assert.Same can show below that the cloud still holds this
        // very array, not a rewritten one with equal content.
        var bytes = UnreadableBytes(xKind);
        var cloud = new ScriptedCloud { description = "Kolvika data Saved at 12/14/2026 09:00:00", data = bytes };
        var record = Record(new Test(0, 20, "12/11/2026 7:30"));
        record.optionInt[2] = xLanguage;
        var (app, games) = App(record, cloud);
        using var _ = app;
        GameLanguage text = xLanguage == 0 ? new LanBahasa() : new LanEnglish();
        SignIn(app);
        Assert.Equal(text.gamesMessageCloudUnreadable, app.host.Label("PopupMessage/Message"));
        // Lets the message run out, so that a popup seen later would have to be a new one.
        app.host.RunSeconds(6);
        Assert.False(app.host.IsActive("PopupMessage"));

        // A later test: read again, still not written over, and not told again.
        StoredTests.Store(app, StoredTests.Spread(60, 2));
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(8);
        // The copy is read again on the later request, since it may have become readable
        // meanwhile; the message is what is given once.
        Assert.Equal(2, games.reads);
        Assert.False(app.host.IsActive("PopupMessage"));
        Assert.Empty(games.cloud.commits);
        Assert.Same(bytes, games.cloud.data);
        // The trouble with the copy does not stop local storing.
        Assert.Equal(2, app.Gc.HistoryData.Count);

        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtSettings");
        app.Settle();
        // The row says connected, because the sign-in did succeed; the stopped copy is told in the
        // status line below it.
        Assert.Equal(text.settingGooglePlayConnected, app.host.Label("PanelSettings/Card/BtKolvikaGames/Text"));
        Assert.Equal(text.settingGamesCopyStopped, app.host.Label("PanelSettings/Card/KolvikaGamesStatus"));
    }

    [Fact]
    public void The_settings_games_row_counts_the_tests_that_wait_for_the_board_or_the_copy_and_clears_once_both_have_them()
    {
        var (app, games) = App(Record(new Test(0, 20, "12/11/2026 7:30")), xScript: g =>
        {
            // The sign-in works, but both the board and the upload refuse, so tests pile up for
            // two different reasons.
            g.report = Answer.Fail;
            g.commit = Answer.Fail;
        });
        using var _ = app;
        StoredTests.English(app);
        SignIn(app);
        StoredTests.Store(app, StoredTests.Spread(60, 2));
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(8);
        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtSettings");
        app.Settle();
        const string status = "PanelSettings/Card/KolvikaGamesStatus";
        // The test from the record and the one just stored. A test that waits for both the board
        // and the copy counts once.
        Assert.Equal("2 tests waiting", app.host.Label(status));

        // The board takes them, the copy still fails: the new test waits for it.
        games.report = Answer.Succeed;
        // No request is made here: the app tries the board again by itself as time passes.
        // resultBool[0] is true once the board has taken a result.
        app.host.RunSeconds(31);
        Assert.All(app.Gc.HistoryResult, r => Assert.True(r.resultBool[0]));
        Assert.Equal("1 test waiting", app.host.Label(status));

        games.commit = Answer.Succeed;
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(8);
        // With nothing waiting the line is hidden instead of showing a zero.
        Assert.False(app.host.IsActive(status));
        Assert.Equal("Kolvika Games", app.host.Label("PanelSettings/Card/KolvikaGames"));
    }

    [Fact]
    public void The_cloud_shows_while_a_request_runs()
    {
        // An opening that never answers keeps the request running, so the icon can be seen at
        // rest.
        var (app, games) = App(Record(new Test(0, 20, "12/11/2026 7:30")), xScript: g => g.open = Answer.Never);
        using var _ = app;
        SignIn(app);
        Assert.Equal(1, games.opens);
        Assert.True(app.host.IsActive("IconCloud"));
    }

    [Fact]
    public void A_finished_test_while_signed_out_asks_the_store_nothing()
    {
        var (app, games) = App();
        using var _ = app;
        // DoSavedGame is called just as after a test while signed in; being signed out has to stop
        // it before the store is opened.
        StoredTests.Store(app, StoredTests.Spread(60, 2));
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(5);
        Assert.Equal((0, 0), (games.opens, games.reads));
        Assert.Empty(games.cloud.commits);
        Assert.False(app.host.IsActive("IconCloud"));
    }

    [Fact]
    public void A_test_finished_while_signed_in_reaches_the_cloud_after_the_saved_game_was_opened_again()
    {
        var (app, games) = App(Record(new Test(0, 20, "12/11/2026 7:30")));
        using var _ = app;
        SignIn(app);
        Assert.Single(games.cloud.commits);

        // xTime 1 is the two-minute length, which brings the played time to 60 + 120 = 180
        // seconds.
        StoredTests.Store(app, StoredTests.Spread(120, 2), xTime: 1);
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(8);
        // The commit closed the first handle: the store was opened and read again, then the longer record uploaded.
        Assert.Equal((2, 1), (games.opens, games.reads));
        Assert.Equal(2, games.cloud.commits.Count);
        Assert.Equal(TimeSpan.FromSeconds(180), games.cloud.commits[1].playedTime);
    }

    [Fact]
    public void A_test_just_finished_stays_the_one_its_result_page_shows_when_the_cloud_record_is_adopted_beneath_it()
    {
        // All three are older than the headless clock's 22 December, so adopting them puts three
        // tests before the one stored below.
        var cloudRecord = Record(new Test(0, 10, "12/10/2026 8:00"), new Test(2, 120, "12/12/2026 8:00"), new Test(3, 300, "12/14/2026 8:00"));
        var cloud = new ScriptedCloud { description = "Kolvika data Saved at 12/14/2026 09:00:00", data = SaveFileWriter.ToBytes(cloudRecord) };
        var record = Record();
        record.optionBool[4] = true; // signed in at start
        record.optionBool[6] = true; // the invitation was shown before
        // The read at the start gets no answer, so the record can't come in before the test is
        // stored.
        var (app, _) = App(record, cloud, g => g.read = Answer.Never);
        using var _a = app;
        app.host.Step(3);
        Assert.True(GoogleGameManager.instance!.IsLoggedIn());

        // A test ends, as the test page ends one: stored, the cloud asked, the fade to its result begun.
        var games = (ScriptedGamesClient)GoogleGameManager.instance!.client;
        // The record is empty, so the new test gets index 0. One answer every 2 seconds over 60
        // seconds makes a count of 30.
        int index = StoredTests.Store(app, StoredTests.Spread(60, 2));
        games.read = Answer.Succeed;
        // Asked before the page is opened with the old index, so the merge moves the test while
        // the page is on its way and the index must be moved with it.
        GPSavedGame.instance!.DoSavedGame();
        StoredTests.Open(app, PageManager.Page.chartEnd, index);
        var chart = app.Pm.pageStandardChart;
        // Index 0 has become 3 behind the three older tests.
        Assert.Equal(3, chart.historyDataIndex);
        Assert.StartsWith("Pauli - 1 menit | 22 Des 2026", chart.headerResult.Text);

        // And once more with the page already showing when the cloud answers.
        StoredTests.Open(app, PageManager.Page.chartEnd, 3);
        // The same three tests and an hour-long one older than them. That hour gives the cloud
        // more total time again, so it is adopted and pushes the shown test from 3 to 4.
        var longer = Record(new Test(5, 900, "12/01/2026 8:00"), new Test(0, 10, "12/10/2026 8:00"), new Test(2, 120, "12/12/2026 8:00"), new Test(3, 300, "12/14/2026 8:00"));
        // Uploaded by a device that was signed in and had seen the invitation.
        longer.optionBool[4] = longer.optionBool[5] = longer.optionBool[6] = true;
        games.cloud.data = SaveFileWriter.ToBytes(longer);
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(6);

        Assert.Equal(5, app.Gc.HistoryData.Count);
        Assert.Equal(4, chart.historyDataIndex);
        // The index alone could be right by chance; the count of 30 shows that it is the same
        // test.
        Assert.Equal(30, chart.HistoryResult.resultInt[6]);
        // Its congratulation names its own count: a best against the cloud's 1-minute test.
        app.host.Press(Kolvika.Engine.Key.Escape);
        app.Settle();
        // Its 30 beats the 10 of the cloud's other one-minute Pauli test, so it is a best also
        // after the merge.
        Assert.Equal("30", chart.panelHighScore.scoreValue.Text);
    }
}

/// <summary>The pages that name stored tests by their place follow a cloud record adopted beneath them.</summary>
public sealed class CloudAdoptionPagesTests
{
    // This computer's test, which the cloud record also holds, after an older test of another device.
    static readonly Test shared = new(0, 20, "12/11/2026 7:30");

    /// <summary>
    /// This method hides the App of the static import, so the call inside has to name GameRecords.
    /// The cloud has 300 + 60 + 750 seconds against 60 here and is adopted; the shared test then
    /// moves from index 0 to 1.
    /// </summary>
    static (AppHarness app, ScriptedGamesClient games) App()
    {
        var cloudRecord = Record(new Test(2, 100, "12/01/2026 8:00"), shared, new Test(3, 300, "12/14/2026 8:00"));
        var cloud = new ScriptedCloud { description = "Kolvika data Saved at 12/14/2026 09:00:00", data = SaveFileWriter.ToBytes(cloudRecord) };
        return GameRecords.App(Record(shared), cloud);
    }

    static void SignIn(AppHarness xApp)
    {
        GoogleGameManager.instance!.BtSignInAction(_ => { });
        xApp.host.Step(8);
        // Three and not four: the shared test was recognised. It also makes sure that the adoption
        // is done before a test looks at its page.
        Assert.Equal(3, xApp.Gc.HistoryData.Count);
    }

    [Theory]
    [InlineData(PageManager.Page.chartHistory)]
    [InlineData(PageManager.Page.proChartHistory)]
    public void A_result_page_on_a_test_the_cloud_also_holds_stays_on_that_test(PageManager.Page xPage)
    {
        var (app, _) = App();
        using var _a = app;
        StoredTests.Open(app, xPage, 0);
        SignIn(app);
        int shown = xPage == PageManager.Page.chartHistory ? app.Pm.pageStandardChart.historyDataIndex : app.Pm.pageProChart.historyDataIndex;
        Assert.Equal(1, shown);
        // The index had to change for the page to stay on the test, so the time is compared as
        // well.
        Assert.Equal(shared.time, app.Gc.HistoryTime[shown]);
        // The rest concerns the detailed page, which returns to the result page; that page must
        // have followed the merge although it was not the one showing.
        if (xPage != PageManager.Page.proChartHistory) return;
        // Back from the detailed page lands on the result of the same test.
        app.host.Press(Kolvika.Engine.Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);
        Assert.Equal(shared.time, app.Pm.pageStandardChart.HistoryTime);
    }

    [Fact]
    public void The_history_page_open_when_the_cloud_record_comes_lists_its_tests()
    {
        var (app, _) = App();
        using var _a = app;
        app.Pm.FadeToBlack(PageManager.Page.history, true);
        app.Settle();
        Assert.Equal(1, app.Pm.pageHistory.tableIndex);
        SignIn(app);
        Assert.Equal(3, app.Pm.pageHistory.tableIndex);
        // Newest first: the row on top opens the newest test.
        Assert.Equal(2, app.Pm.pageHistory.historyRowData[0].historyIndex);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_progress_page_shows_the_adopted_tests_whether_open_or_reached_back_from_a_best(bool xFromBest)
    {
        var (app, _) = App();
        using var _a = app;
        app.Pm.FadeToBlack(PageManager.Page.history, true);
        app.Settle();
        app.host.ClickOrFail("PageHistory/BtProgress");
        app.Settle();
        Assert.Equal("1", app.Pm.pageProgress.txTestCount.Text);
        // In the second case the progress page lies beneath a result page when the record arrives,
        // so it must take up the new tests on the way back.
        if (xFromBest)
        {
            // The Pauli minute: the one test of this computer.
            app.host.ClickOrFail("PageProgress/BtBest00");
            app.Settle();
            Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);
        }

        SignIn(app);
        if (xFromBest)
        {
            app.host.Press(Kolvika.Engine.Key.Escape);
            app.Settle();
        }

        Assert.Equal(PageManager.Page.progress, app.Pm.nowPage);
        Assert.Equal("3", app.Pm.pageProgress.txTestCount.Text);
        // Its best of the 12.5-minute Pauli test is the other device's.
        Assert.Equal("300", app.host.Label("PageProgress/BtBest03/Count"));
    }

    [Fact]
    public void The_history_reached_back_from_a_result_page_lists_the_adopted_tests()
    {
        var (app, _) = App();
        using var _a = app;
        app.Pm.FadeToBlack(PageManager.Page.history, true);
        app.Settle();
        app.host.ClickOrFail("PageHistory/HistoryRow0/BtDetail");
        app.Settle();
        // The adoption happens while the result page covers the history, whose rows still hold the
        // old indexes until it is shown again.
        SignIn(app);
        app.host.Press(Kolvika.Engine.Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
        Assert.Equal(3, app.Pm.pageHistory.tableIndex);
        Assert.Equal(2, app.Pm.pageHistory.historyRowData[0].historyIndex);
    }

}
