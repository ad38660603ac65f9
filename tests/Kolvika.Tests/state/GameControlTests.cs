/*
 * Starts the app's record holder again and again in a temporary folder with a scripted clock, and
 * checks both the record in memory and the file on disk. Many tests write a prepared file first,
 * then call Start, which loads, mends, counts and saves it, and read the file back with the app's
 * reader or with .NET's BinaryFormatter. Calling Start twice on one harness stands for closing and
 * reopening the app. The background tests hold a save at a gate, which has to be closed before
 * Start and opened from a timer, since the main thread is the one waiting.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kolvika.Tests;

public sealed class GameControlTests
{
    /// <summary>
    /// The cast drops the part of a minute, as the app's own stamps do.
    /// </summary>
    static int MinuteStamp(DateTime xUtc) => (int)(xUtc - StateHarness.Epoch).TotalMinutes;

    [Fact]
    public void FirstStartCreatesInitialisesCountsAndSavesTheRecord()
    {
        var before = CultureInfo.CurrentCulture;
        // Indonesian dates put the day first, so the month-first stamp expected below shows that
        // the saved time doesn't follow the machine's culture.
        CultureInfo.CurrentCulture = new CultureInfo("id-ID");
        try
        {
            using var h = new StateHarness();
            h.Services.UtcNow = new DateTime(2026, 3, 7, 2, 5, 0, DateTimeKind.Utc);
            // Becomes the part of the player id after the dash; the part before it is the start
            // time in seconds.
            h.Services.ScriptedRandom.Enqueue(54321);
            var gc = h.Start();

            Assert.True(File.Exists(h.SavePath));
            Assert.Equal(1, gc.InitDataIndex);
            int seconds = (int)(h.Services.UtcNow - StateHarness.Epoch).TotalSeconds;
            Assert.Equal($"{seconds}-54321", gc.PlayerId);
            Assert.Matches(new Regex(@"^\d+-\d{5}$"), gc.PlayerId);
            int minutes = MinuteStamp(h.Services.UtcNow);
            Assert.Equal(minutes, gc.InstalledTime);
            Assert.Equal(minutes, gc.LastOpenTime);
            Assert.Equal(1, gc.AppOpenCounter);
            Assert.Equal(1, gc.RateReviewAppOpenCounter);
            Assert.True(gc.OpenDay1);
            Assert.False(gc.OpenDay2);
            Assert.Empty(gc.HistoryData);
            Assert.Empty(gc.HistoryTime);
            Assert.Empty(gc.HistoryResult);
            // Local time is seven hours ahead: 9:05, hour without a leading zero.
            Assert.Equal("03/07/2026 9:05", gc.GetPlayerData().time);

            var saved = h.ReadSaved();
            Records.AssertEqual(gc.GetPlayerData(), saved);
            // A second reader, independent of the app's own, would catch a mistake that the app's
            // writer and reader shared.
            Records.AssertEqual(gc.GetPlayerData(), Formatter.Deserialize(File.ReadAllBytes(h.SavePath)));
            var untouched = new PlayerData();
            for (int i = 0; i < 100; i++)
            {
                // A first start may touch the installed time, both start counters, the last open
                // time and the initialised mark, besides the first open day and the player id;
                // every other slot must keep its default.
                if (i is not (5 or 7 or 8 or 9 or 10)) Assert.Equal(untouched.optionInt[i], saved.optionInt[i]);
                if (i != 0) Assert.Equal(untouched.optionBool[i], saved.optionBool[i]);
                Assert.Equal(0f, saved.optionFloat[i]);
                if (i != 0) Assert.Equal("", saved.optionString[i]);
            }
        }
        finally
        {
            // The culture belongs to the thread, which later tests may run on, so it is put back
            // even after a failed assertion.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_starts_save_is_written_off_the_main_thread_and_a_test_finished_meanwhile_is_saved_after_it()
    {
        using var h = new StateHarness();
        File.WriteAllBytes(h.SavePath, SaveFileWriter.ToBytes(Records.Make(3, 40)));
        var before = File.ReadAllBytes(h.SavePath);
        h.Services.BackgroundThreads = true;
        // Closed before Start; otherwise the background save could slip through before the test
        // looks at the file.
        h.Services.BackgroundGate.Reset();
        var gc = h.Start();
        // The start's save is held in flight: the scene runs on, the file is as it was.
        Assert.Equal(13, gc.AppOpenCounter);
        Assert.Equal(before, File.ReadAllBytes(h.SavePath));

        // A test ends before that save is written: its save waits for it, then writes the test.
        var answers = Enumerable.Range(1, 30).Select(i => new AnsweredQuestion(i * 0.9f, i % 4 != 0)).ToList();
        h.Services.UtcNow += TimeSpan.FromMinutes(3);
        // AddHistory blocks this thread until the earlier save is done, so the gate has to be
        // opened from another one, here after 300 ms. Opening it after the call would never be
        // reached.
        using (new Timer(_ => h.Services.BackgroundGate.Set(), null, 300, Timeout.Infinite))
            gc.AddHistory(answers);
        Assert.False(gc.lastSaveFailed);
        var saved = h.ReadSaved();
        // The three stored tests and the one just finished; a late write of the start's older
        // record would bring this back to three.
        Assert.Equal(4, saved.historyData.Count);
        Assert.Equal(13, saved.optionInt[7]);
        Records.AssertEqual(gc.GetPlayerData(), saved);
        // Both saves go through a temporary file, and neither may leave one behind.
        Assert.Empty(Directory.GetFiles(h.Folder, "*" + GameControl.tempSuffix));
    }

    [Fact]
    public void A_read_of_the_record_begun_early_is_taken_only_while_the_file_is_unchanged()
    {
        using var h = new StateHarness();
        var first = Records.Make(2, 10);
        File.WriteAllBytes(h.SavePath, SaveFileWriter.ToBytes(first));
        // Handed over through a static field before Start, which uses the read and clears the
        // field so that a later start can't pick it up.
        GameControl.preload = SaveFilePreload.Start(h.SavePath);
        var gc = h.Start();
        Assert.Null(GameControl.preload);
        Assert.Equal(first.historyTime, gc.HistoryTime);

        // Another window's last save lands after the read began and before this start holds the folder.
        var early = SaveFilePreload.Start(h.SavePath)!;
        // Taking it doesn't use it up: the same read is asked again after the file has changed,
        // and then refuses.
        Assert.NotNull(early.Take(h.SavePath));
        var newer = Records.Make(5, 10);
        File.WriteAllBytes(h.SavePath, SaveFileWriter.ToBytes(newer));
        Assert.Null(early.Take(h.SavePath));
        // Start is given the stale read on purpose and has to load the newer file itself;
        // otherwise its next save would write the old history over the new one.
        GameControl.preload = early;
        gc = h.Start();
        Assert.Equal(newer.historyTime, gc.HistoryTime);
    }

    [Fact]
    public void The_quit_waits_for_the_starts_save()
    {
        using var h = new StateHarness();
        h.Services.BackgroundThreads = true;
        h.Services.BackgroundGate.Reset();
        var gc = h.Start();
        // With the first save held at the gate there is no file yet, so quitting now without
        // waiting would lose the record.
        Assert.False(File.Exists(h.SavePath));
        // Opens the gate while RetryFailedSave waits; a true answer must mean that the file is
        // written, which the next check confirms.
        using (new Timer(_ => h.Services.BackgroundGate.Set(), null, 200, Timeout.Infinite))
            Assert.True(gc.RetryFailedSave());
        Records.AssertEqual(gc.GetPlayerData(), h.ReadSaved());
    }

    [Fact]
    public void SecondStartLoadsTheRecordAndCountsOneMoreStart()
    {
        using var h = new StateHarness();
        var first = h.Start();
        string id = first.PlayerId;
        int installed = first.InstalledTime;

        h.Services.UtcNow += TimeSpan.FromHours(3);
        // A new holder reads what the first one saved, so the id and installed time below come
        // from the file and not from memory.
        var second = h.Start();
        Assert.NotSame(first, second);
        Assert.Equal(1, second.InitDataIndex);
        Assert.Equal(id, second.PlayerId);
        Assert.Equal(installed, second.InstalledTime);
        Assert.Equal(2, second.AppOpenCounter);
        Assert.Equal(2, h.ReadSaved().optionInt[7]);
    }

    [Fact]
    public void ASecondHolderInTheSameSceneRemovesItself()
    {
        using var h = new StateHarness();
        var first = h.Start();
        var extra = new GameControl();
        first.Node.AddComponent(extra);
        // One frame lets the added holder find the existing one and leave; the counter still at 1
        // shows that it counted no start of its own.
        first.Node.Scene!.Frame(0.02);
        Assert.Same(first, GameControl.instance);
        Assert.DoesNotContain(extra, first.Node.Components);
        Assert.Equal(1, first.AppOpenCounter);
    }

    [Fact]
    public void AShorterRecordSavedOverALongerFileLoadsExactly()
    {
        using var h = new StateHarness();
        var gc = h.Start();
        var big = Records.Make(30, 200);
        gc.SetPlayerData(big);
        gc.SaveData();
        long longLength = new FileInfo(h.SavePath).Length;

        gc.SetPlayerData(Records.Make(1, 3));
        gc.SaveData();
        // A write over the old bytes in place would leave their tail behind, and the length would
        // not shrink.
        Assert.True(new FileInfo(h.SavePath).Length < longLength);
        Records.AssertEqual(gc.GetPlayerData(), h.ReadSaved());
        Records.AssertEqual(gc.GetPlayerData(), Formatter.Deserialize(File.ReadAllBytes(h.SavePath)));
        Assert.False(File.Exists(h.SavePath + ".tmp"));
    }

    [Fact]
    public void ARecordWith120SlotArraysIsHeldWith100AndSavedWith100()
    {
        using var h = new StateHarness();
        var stored = Records.Make(2, 10);
        stored.optionInt = Enumerable.Range(0, 120).ToArray();
        stored.optionBool = Enumerable.Range(0, 120).Select(i => i % 3 == 0).ToArray();
        stored.optionFloat = Enumerable.Range(0, 120).Select(i => i * 0.5f).ToArray();
        stored.optionString = Enumerable.Range(0, 120).Select(i => "s" + i).ToArray();
        stored.optionInt[10] = 1; // initialised
        // Written by .NET's formatter, so the load meets arrays of 120 that the app's writer had
        // no part in.
        File.WriteAllBytes(h.SavePath, Formatter.Serialize(stored));

        var gc = h.Start();
        var held = gc.GetPlayerData();
        Assert.Equal(100, held.optionInt.Length);
        Assert.Equal(100, held.optionBool.Length);
        Assert.Equal(100, held.optionFloat.Length);
        Assert.Equal(100, held.optionString.Length);
        // Values follow the index, so 99, s99 and 99 * 0.5 = 49.5 in the last slot show that the
        // first hundred are kept and the last twenty dropped.
        Assert.Equal(99, held.optionInt[99]);
        Assert.Equal("s99", held.optionString[99]);
        Assert.Equal(49.5f, held.optionFloat[99]);
        Assert.Equal(2, held.historyData.Count);

        var again = Formatter.Deserialize(File.ReadAllBytes(h.SavePath));
        Assert.Equal(100, again.optionInt.Length);
        Assert.Equal(100, again.optionString.Length);
    }

    [Fact]
    public void TheCopyOfALoadedRecordSharesNoOptionArray()
    {
        var source = Records.Make(1, 2);
        var copy = new PlayerData(source);
        // Changing the copy must not reach the source, whose slot 0 still reads 3 below.
        copy.optionInt[0] = 77;
        copy.optionString[0] = "x";
        Assert.Equal(3, source.optionInt[0]);
        Assert.NotSame(source.optionBool, copy.optionBool);
        Assert.NotSame(source.optionFloat, copy.optionFloat);
        Assert.NotSame(source.historyData, copy.historyData);
        // The lists are new but their entries are shared: adding a test to the copy leaves the
        // source alone, while changing a result inside it changes both.
        Assert.Same(source.historyData[0], copy.historyData[0]);
        Assert.Same(source.historyResult[0], copy.historyResult[0]);
    }

    [Fact]
    public void OpenDaysNeed1440MinutesBetweenCountedStarts()
    {
        using var h = new StateHarness();
        var start = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        // A day counts when 1440 minutes have passed since the last counted start, not since the
        // last start. The start at 1439 must leave the stamp at 0, or 1440 would be one minute
        // later and not count; likewise 2879 is 1439 after 1440, and 2880 is the full day.
        var expected = new (int minute, bool d1, bool d2, bool d3)[]
        {
            (0, true, false, false), (1439, true, false, false), (1440, true, true, false),
            (2879, true, true, false), (2880, true, true, true),
        };
        int starts = 0;
        foreach (var (minute, d1, d2, d3) in expected)
        {
            // The headless frame moves the clock by one step; stay inside the minute.
            h.Services.UtcNow = start.AddMinutes(minute);
            var gc = h.Start();
            starts++;
            Assert.Equal((d1, d2, d3), (gc.OpenDay1, gc.OpenDay2, gc.OpenDay3));
            Assert.Equal(starts, gc.AppOpenCounter);
            Assert.Equal(starts, gc.RateReviewAppOpenCounter);
        }
        // The last start was a counted one, so the stamp stands at its minute.
        Assert.Equal(MinuteStamp(start.AddMinutes(2880)), GameControl.instance!.LastOpenTime);
    }

    [Fact]
    public void AClockThatWentBackwardsCountsTheNextOpenDaysFromWhereItStandsNow()
    {
        using var h = new StateHarness();
        // Two days counted while the clock stood in 2099; then it is set right.
        var future = new DateTime(2099, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        h.Services.UtcNow = future;
        h.Start();
        // One full day later, so the second open day is counted and the stored stamp now lies far
        // in the future.
        h.Services.UtcNow = future.AddMinutes(1440);
        h.Start();
        var back = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        // At minute 0 the stored stamp is decades ahead, so it has to be moved back to now without
        // counting a day. Then 1439 is too early and 1440 counts. Left in 2099, the stamp would
        // keep the difference negative for all those years.
        var expected = new (int minute, bool d3)[] { (0, false), (1439, false), (1440, true) };
        foreach (var (minute, d3) in expected)
        {
            h.Services.UtcNow = back.AddMinutes(minute);
            var gc = h.Start();
            // Days earned under the wrong clock stay earned.
            Assert.True(gc.OpenDay2);
            Assert.Equal(d3, gc.OpenDay3);
        }
        Assert.Equal(MinuteStamp(back.AddMinutes(1440)), GameControl.instance!.LastOpenTime);
    }

    [Fact]
    public void ClearingTheOpenCounterKeepsTheStartCount()
    {
        using var h = new StateHarness();
        h.Start();
        // The second start brings both counters to 2, so the clearing below can be seen to reset
        // one and spare the other.
        var gc = h.Start();
        h.Services.UtcNow += TimeSpan.FromMinutes(5);
        gc.ClearAppOpenCounter();
        Assert.Equal(2, gc.AppOpenCounter);
        Assert.Equal(0, gc.RateReviewAppOpenCounter);
        Assert.False(gc.OpenDay1 || gc.OpenDay2 || gc.OpenDay3);
        // The stamp moves to the moment of clearing, so the open days are counted anew from there.
        Assert.Equal(MinuteStamp(h.Services.UtcNow), gc.LastOpenTime);
    }

    /// <summary>
    /// The first row sits exactly on the limits: status 0, third open day, 10 starts, 5 tests. Each
    /// later row breaks one of the four.
    /// </summary>
    [Theory]
    [InlineData(0, true, 10, 5, true)]
    [InlineData(0, true, 10, 4, false)]
    [InlineData(0, true, 9, 5, false)]
    [InlineData(0, false, 10, 5, false)]
    [InlineData(1, true, 10, 5, false)]
    [InlineData(-1, true, 30, 9, false)]
    public void TheRatingPromptIsDueOnlyWhenAllFourHold(int xStatus, bool xDay3, int xStarts, int xTests, bool xDue)
    {
        using var h = new StateHarness();
        var gc = h.Start();
        // Comes first because it replaces the whole record; slots set before it would be lost.
        gc.SetPlayerData(Records.Make(xTests, 1));
        gc.RateReviewStatus = xStatus;
        gc.OpenDay3 = xDay3;
        gc.RateReviewAppOpenCounter = xStarts;
        Assert.Equal(xDue, gc.IsShowRateReviewApp());
    }

    /// <summary>
    /// Pairs of test length and correct answers, oldest first, with the last pair as the test being
    /// judged. A tie of 40 with 40 is no best, 41 is; 45 is a best beside 50 because the lengths
    /// differ; 49 loses to the 50 two tests earlier, although a test of another length lies
    /// between.
    /// </summary>
    [Theory]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 0, 40 }, true)]
    [InlineData(new[] { 0, 40, 0, 40 }, false)]
    [InlineData(new[] { 0, 40, 0, 41 }, true)]
    [InlineData(new[] { 0, 50, 1, 45 }, true)]
    [InlineData(new[] { 1, 50, 0, 60, 1, 49 }, false)]
    public void ANewBestNeedsMoreCorrectAnswersThanEveryEarlierTestOfItsLength(int[] xTimeAndTrue, bool xBest)
    {
        using var h = new StateHarness();
        var gc = h.Start();
        var record = new PlayerData();
        for (int i = 0; i < xTimeAndTrue.Length; i += 2)
        {
            var result = new GameResult();
            result.resultInt[3] = xTimeAndTrue[i];
            // Takes 0, 1, 0 and so on, so in the four-number rows the two tests compared have
            // different types and still compete.
            result.resultInt[4] = i / 2 % 2; // Pauli and Kraepelin compete alike
            result.resultInt[6] = xTimeAndTrue[i + 1];
            // The three lists run in parallel by index, so each test needs an entry in all of
            // them, even a blank time.
            record.historyData.Add([new AnsweredQuestion(1, true)]);
            record.historyTime.Add("");
            record.historyResult.Add(result);
        }
        gc.SetPlayerData(record);
        Assert.Equal(xBest, gc.IsShowPanelHighScore());
    }

    [Fact]
    public void PlayTimeAddsTheTestLengthsInMillisecondsAndStaysInRange()
    {
        using var h = new StateHarness();
        var gc = h.Start();
        static GameResult Of(float xSeconds) { var r = new GameResult(); r.resultFloat[3] = xSeconds; return r; }
        // 60 + 120 + 750 = 930 seconds, which is 930000 ms.
        Assert.Equal(930000, gc.GetPlayerPlayTime([Of(60), Of(120), Of(750)]));
        Assert.Equal(0, gc.GetPlayerPlayTime([]));
        // 2147483 seconds is the longest whole number whose milliseconds still fit an int, whose
        // limit is 2147483647.
        Assert.Equal(2147483000, gc.GetPlayerPlayTime([Of(2147483)]));
        // 700 hours are 2520000000 ms, past the int range; the sum has to stop at the limit and
        // not wrap to a negative number.
        Assert.Equal(int.MaxValue, gc.GetPlayerPlayTime(Enumerable.Repeat(0, 700).Select(_ => Of(3600)).ToList()));
    }

    /// <summary>
    /// 0.25 is 2.5 tenths and goes down to the even 2, 0.35 is 3.5 tenths and goes up to the even
    /// 4, and 0.45 goes down to 4 again. Negative values mirror this.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.35f, 0.4f)]
    [InlineData(0.45f, 0.4f)]
    [InlineData(-0.25f, -0.2f)]
    [InlineData(-0.35f, -0.4f)]
    [InlineData(1.26f, 1.3f)]
    [InlineData(12.04f, 12.0f)]
    [InlineData(7.0f, 7.0f)]
    [InlineData(29.6f, 29.6f)]
    [InlineData(-0.64f, -0.6f)]
    public void RoundGoesToOneDecimalWithHalvesToEven(float xValue, float xExpected)
    {
        // Compared without tolerance, so the result must be the very float that the literal gives.
        Assert.Equal(xExpected, GameControl.Round(xValue));
    }

    [Fact]
    public void AnUnreadableFileIsKeptAsideAndAFreshRecordStarts()
    {
        using var h = new StateHarness();
        var garbage = "this is not a save file"u8.ToArray();
        File.WriteAllBytes(h.SavePath, garbage);
        // The kept file is named by UTC: local time, seven hours ahead, would already read 01:30
        // on the 23rd.
        h.Services.UtcNow = new DateTime(2026, 12, 22, 18, 30, 0, DateTimeKind.Utc);

        var gc = h.Start();
        Assert.Equal("playerInfo.damaged-20261222-1830.dat", gc.damagedFileKeptAs);
        // The bytes are kept as they were, while the fresh record takes over the usual file name.
        Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(h.Folder, gc.damagedFileKeptAs!)));
        Assert.Equal(1, gc.InitDataIndex);
        Assert.Equal(1, gc.AppOpenCounter);
        Records.AssertEqual(gc.GetPlayerData(), h.ReadSaved());

        // The next start finds a good file and nothing to report.
        var next = h.Start();
        Assert.Null(next.damagedFileKeptAs);
        Assert.Equal(2, next.AppOpenCounter);
    }

    [Fact]
    public void ShortArraysAndMissingListsAreMendedInPlace()
    {
        using var h = new StateHarness();
        var stored = Records.Make(2, 5);
        // Eleven slots, enough to reach the initialised mark in slot 10. Slot 5 holds the
        // installed time 777, and slot 7 holds 5 starts, which this start makes 6.
        stored.optionInt = [0, 1, 0, 2, 1, 777, 0, 5, 3, 0, 1];
        // The names after slot 0 are missing from the file; they have to read as empty text, as
        // FacebookName does below.
        stored.optionString = ["id-1"];
        stored.historyTime = null!;
        stored.historyData = null!;
        stored.historyResult = null!;
        File.WriteAllBytes(h.SavePath, SaveFileWriter.ToBytes(stored));

        var gc = h.Start();
        // Filling up short arrays and absent lists is not reported as damage, so no copy is set
        // aside.
        Assert.Null(gc.damagedFileKeptAs);
        Assert.Equal(777, gc.InstalledTime);
        Assert.Equal("id-1", gc.PlayerId);
        Assert.Equal(6, gc.AppOpenCounter);
        Assert.Equal("", gc.FacebookName);
        Assert.Empty(gc.HistoryData);
        Assert.Equal(100, h.ReadSaved().optionInt.Length);
    }

    /// <summary>
    /// The number is how many of the three tests survive when the last entry of one list is gone. A
    /// lost time costs nothing but the date, whereas a test without its result or its answers can't
    /// be kept.
    /// </summary>
    [Theory]
    [InlineData("time", 3)]
    [InlineData("result", 2)]
    [InlineData("answers", 2)]
    public void AMendedFileIsKeptBesideTheRecordAndAMissingTimeKeepsItsTest(string xMissing, int xKept)
    {
        using var h = new StateHarness();
        var stored = Records.Make(3, 5);
        // Marks the record as initialised, so the start has nothing but the history to repair.
        stored.optionInt[10] = 1;
        if (xMissing == "time") stored.historyTime.RemoveAt(2);
        else if (xMissing == "result") stored.historyResult.RemoveAt(2);
        else stored.historyData.RemoveAt(2);
        var bytes = SaveFileWriter.ToBytes(stored);
        File.WriteAllBytes(h.SavePath, bytes);

        var gc = h.Start();
        Assert.NotNull(gc.damagedFileKeptAs);
        Assert.True(gc.damagedFileRepaired);
        Assert.Equal((xKept, 3), (gc.repairedTestsKept, gc.repairedTestsStored));
        // The copy is the file as it stood before the repair, so what the repair dropped can still
        // be found there.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(h.Folder, gc.damagedFileKeptAs!)));
        // All three lists must be equally long again, since a test is found by one index in each.
        Assert.Equal(xKept, gc.HistoryData.Count);
        Assert.Equal(xKept, gc.HistoryResult.Count);
        Assert.Equal(xKept, gc.HistoryTime.Count);
        if (xMissing == "time")
        {
            // The test keeps its answers and its result; only its date is blank.
            Assert.Equal("", gc.HistoryTime[2]);
            Assert.Equal(stored.historyData[2].Select(a => a.time), gc.HistoryData[2].Select(a => a.time));
            Assert.Equal(stored.historyResult[2].resultInt, gc.HistoryResult[2].resultInt);
        }
    }

    [Fact]
    public void ASaveInterruptedInTheMiddleLeavesTheOldFileAndReportsTheFailure()
    {
        using var h = new StateHarness();
        var gc = h.Start();
        var before = File.ReadAllBytes(h.SavePath);
        int failures = 0;
        gc.SaveFailed += () => failures++;

        gc.SetPlayerData(Records.Make(10, 100));
        // Ten tests of 100 answers take more than 1000 bytes, so the write breaks in the middle of
        // the record.
        gc.saveStreamWrapper = s => new FailingStream(s, 1000);
        gc.SaveData();

        Assert.True(gc.lastSaveFailed);
        Assert.Equal(1, gc.saveFailureCount);
        Assert.Equal(1, failures);
        // The old file is still whole because the broken write went to a temporary file, which has
        // to be gone as well.
        Assert.Equal(before, File.ReadAllBytes(h.SavePath));
        // The file still reads as the record of the first start, not the one that failed to save.
        Assert.Equal(1, h.ReadSaved().optionInt[7]);
        Assert.False(File.Exists(h.SavePath + ".tmp"));

        gc.saveStreamWrapper = null;
        gc.SaveData();
        // A good save clears the mark left by the failed one.
        Assert.False(gc.lastSaveFailed);
        Records.AssertEqual(gc.GetPlayerData(), h.ReadSaved());
    }

    /// <summary>
    /// Property name, array and slot: i for optionInt, b for optionBool, s for optionString. The
    /// slots are part of the save format, so moving a property to another index would misread files
    /// already written.
    /// </summary>
    public static TheoryData<string, char, int> Slots => new()
    {
        { "PlayTime", 'i', 0 }, { "PlayType", 'i', 1 }, { "SettingsLanguage", 'i', 2 }, { "SettingsWrongNotification", 'i', 3 },
        { "SettingsTutorial", 'i', 4 }, { "InstalledTime", 'i', 5 }, { "RateReviewStatus", 'i', 6 }, { "AppOpenCounter", 'i', 7 },
        { "RateReviewAppOpenCounter", 'i', 8 }, { "LastOpenTime", 'i', 9 }, { "InitDataIndex", 'i', 10 }, { "FacebookLastDownloadTime", 'i', 17 },
        { "PlayMode", 'i', 23 },
        { "OpenDay1", 'b', 0 }, { "OpenDay2", 'b', 1 }, { "OpenDay3", 'b', 2 }, { "WantLoginGoogle", 'b', 4 },
        { "WasLoginGoogle", 'b', 5 }, { "AskToLoginLoginGoogle", 'b', 6 }, { "WantLoginFacebook", 'b', 8 },
        { "PlayerId", 's', 0 }, { "FacebookId", 's', 7 }, { "FacebookName", 's', 8 }, { "FacebookGender", 's', 9 },
        { "FacebookBirthDay", 's', 10 }, { "FacebookEmail", 's', 11 }, { "FacebookFirstName", 's', 12 }, { "FacebookLastName", 's', 13 },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void EachNamedPropertyIsItsOwnSlotBothWays(string xProperty, char xArray, int xIndex)
    {
        using var h = new StateHarness();
        var gc = h.Start();
        var property = typeof(GameControl).GetProperty(xProperty)!;
        var record = new PlayerData();
        gc.SetPlayerData(record);
        // Fetched after SetPlayerData, because the test writes into this object and expects the
        // properties to see it; it has to be the held record itself.
        var data = gc.GetPlayerData();
        // Builds a new boxed array at each call, so the one taken before the write stays as a
        // snapshot to compare with.
        object[] Slot() => xArray switch
        {
            'i' => data.optionInt.Cast<object>().ToArray(),
            'b' => data.optionBool.Cast<object>().ToArray(),
            _ => data.optionString.Cast<object>().ToArray(),
        };
        object value = xArray switch { 'i' => -4711, 'b' => true, _ => "v-" + xProperty };
        var untouched = Slot();

        // Written through the property: exactly its slot changes.
        property.SetValue(gc, value);
        var after = Slot();
        // Goes through the whole array, so a property that also wrote to a neighbouring slot would
        // be caught.
        for (int i = 0; i < after.Length; i++) Assert.Equal(i == xIndex ? value : untouched[i], after[i]);

        // Written into the slot: the property reads it.
        object other = xArray switch { 'i' => 99, 'b' => false, _ => "w" };
        // The values differ from the ones written through the property, so a getter that returned
        // a remembered value would fail.
        switch (xArray)
        {
            case 'i': data.optionInt[xIndex] = 99; break;
            case 'b': data.optionBool[xIndex] = false; break;
            default: data.optionString[xIndex] = "w"; break;
        }
        Assert.Equal(other, property.GetValue(gc));
    }

    [Fact]
    public void EveryOptionSlotPropertyIsInTheMap()
    {
        // Reflection finds the writable public properties of type int, bool and string, so a new
        // one fails this test until it gets its row in Slots.
        var named = typeof(GameControl).GetProperties()
            .Where(p => p.CanWrite && p.GetGetMethod()!.IsPublic && p.PropertyType is var t && (t == typeof(int) || t == typeof(bool) || t == typeof(string)))
            .Select(p => p.Name).OrderBy(n => n);
        Assert.Equal(Slots.Select(row => (string)row[0]).OrderBy(n => n), named);
    }

    [Fact]
    public void TimeStampsAndPlayTimeTruncateInsteadOfRounding()
    {
        using var h = new StateHarness();
        var gc = h.Start();
        // 119.9 seconds are one full minute and 119 full seconds; rounding would give 2 and 120.
        h.Services.UtcNow = StateHarness.Epoch.AddSeconds(119.9);
        Assert.Equal(1, gc.GetUnixTimeMinutes());
        Assert.Equal(119, gc.GetUnixTimeSeconds());
        h.Services.UtcNow = StateHarness.Epoch.AddMinutes(59).AddSeconds(59.99);
        Assert.Equal(59, gc.GetUnixTimeMinutes());
        static GameResult Of(float xSeconds) { var r = new GameResult(); r.resultFloat[3] = xSeconds; return r; }
        // The seconds are added first and cut afterwards: 0.9 + 0.9 = 1.8 becomes 1 second.
        // Cutting each test by itself would give 0, and no cutting 1800.
        Assert.Equal(1000, gc.GetPlayerPlayTime([Of(0.9f), Of(0.9f)]));
        Assert.Equal(60000, gc.GetPlayerPlayTime([Of(60.99f)]));
    }

    [Fact]
    public void AStoredRecordThatWasNeverInitialisedIsInitialisedOnLoad()
    {
        using var h = new StateHarness();
        var stored = Records.Make(2, 5);
        // A zero in this slot means never initialised; the installed time and the id are blanked
        // too, so the values found later must come from this start.
        stored.optionInt[10] = 0;
        stored.optionInt[5] = 0;
        stored.optionString[0] = "";
        File.WriteAllBytes(h.SavePath, SaveFileWriter.ToBytes(stored));
        h.Services.UtcNow = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        h.Services.ScriptedRandom.Enqueue(12345);

        var gc = h.Start();
        Assert.Equal(1, gc.InitDataIndex);
        Assert.Equal(MinuteStamp(h.Services.UtcNow), gc.InstalledTime);
        Assert.EndsWith("-12345", gc.PlayerId);
        // Initialising fills in the id and the times but must leave the stored history alone.
        Assert.Equal(2, gc.HistoryData.Count);
        Assert.Equal(1, h.ReadSaved().optionInt[10]);
    }
}
