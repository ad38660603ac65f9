/*
 * Runs sheet tests from the home page on and compares the sheet model, the visible labels and the
 * stored entry. OpenSheet brings the app to a running sheet, Expected works out the answer from
 * the digits on the screen, and Type enters it right or wrong; the harness then moves the clock on
 * to a signal or the end. Type reads the paper's labels, so it is called after the countdown and
 * outside the pause. Finished tests are read from the newest history entry through SheetRecord,
 * and Scored gives the column scoring to hold them against.
 */
using System.Globalization;
using Kolvika.Engine;
using Kolvika.Tests.TestRun;

namespace Kolvika.Tests.SheetRun;

/// <summary>Sheet tests driven through the real pages: the preparation page, the keys, the clock, the stored entry.</summary>
public sealed class SheetRunTests
{
    /// <summary>
    /// The position is the length id, the text the end of the button's name.
    /// </summary>
    static readonly string[] timeButtons = { "1", "2", "5", "15", "30", "60" };

    /// <summary>Home, the preparation page with the sheet chosen, the instructions, the countdown: the sheet is open.</summary>
    static PageSheet OpenSheet(TestRunHarness xRun, int xType, int xTime)
    {
        var host = xRun.Host;
        // Enter leaves the home page here and starts the test further down; in between the page
        // has to settle, or the clicks would come before it is open.
        host.Press(Key.Enter);
        xRun.app.Settle();
        host.ClickOrFail(xType == 0 ? "PagePreparation/BtPauli" : "PagePreparation/BtKraepelin");
        host.ClickOrFail("PagePreparation/BtSheet");
        host.ClickOrFail("PagePreparation/BtMinute" + timeButtons[xTime]);
        host.Press(Key.Enter);
        xRun.app.Settle();
        // StartRun gets past the instructions and the countdown, so callers can use the sheet's
        // model at once.
        xRun.StartRun();
        return xRun.Game.pageSheet;
    }

    /// <summary>The right answer as a user reads it off the sheet: the two digits beside the answer position in the framed column.</summary>
    static int Expected(TestRunHarness xRun)
    {
        var sheet = xRun.Game.pageSheet;
        // The model counts columns and rows over the whole sheet, while the labels are numbered
        // within the part shown, so the first shown column and the base row are taken off.
        int slot = sheet.model!.Column - sheet.FirstShown;
        int row = sheet.model.Position - sheet.BaseRow;
        int Digit(int xRow) => int.Parse(xRun.Host.Label($"PageGame/Sheet/Paper/Col{slot}/Digit{xRow}"), CultureInfo.InvariantCulture);
        // The answer is the last digit of the sum: 7 and 8 make 15, so 5 is typed.
        return (Digit(row) + Digit(row + 1)) % 10;
    }

    /// <summary>Types one answer, right or wrong, in this frame.</summary>
    static void Type(TestRunHarness xRun, bool xRight)
    {
        int expected = Expected(xRun);
        // Adding 3 and keeping the last digit can never give the right answer back: 9 becomes 2.
        xRun.Host.Press(TestRunHarness.DigitKey(xRight ? expected : (expected + 3) % 10));
    }

    /// <summary>
    /// Scores the answers as a column test of the same type and length, without sheet facts, so an
    /// equal result shows that the sheet mode leaves the scores alone.
    /// </summary>
    static GameResult Scored(List<AnsweredQuestion> xAnswers, int xType, int xTime) =>
        new StandartAnalytics(xAnswers, GameControl.currentAnalyticsVersion, xType, xTime, PagePreparation.playTimeSeconds[xTime]).GetGameResult();

    [Fact]
    public void A_one_minute_Kraepelin_sheet_typed_across_its_three_signals_gives_four_columns_of_the_answers_of_each_quarter_minute()
    {
        using var run = new TestRunHarness();
        var host = run.Host;
        var sheet = OpenSheet(run, 1, 0);
        Assert.True(host.IsActive("PageGame/Sheet/Paper"));
        Assert.Equal("1 menit - Lembar", host.Label("PageGame/GameTime"));
        Assert.False(host.IsActive("PageGame/Column"));
        Assert.False(host.IsActive("PageGame/Counters/TrueCounter"));

        // Answers every fifth frame, one in four wrong; more in some quarters than in others.
        int[] perQuarter = { 9, 14, 6, 11 };
        for (int quarter = 0; quarter < 4; quarter++)
        {
            Assert.Equal(quarter, sheet.model!.Column);
            // A new column begins at its top, however far the last one got.
            Assert.Equal(0, sheet.model.Position);
            for (int k = 0; k < perQuarter[quarter]; k++)
            {
                // The answers at k = 3, 7 and 11 are wrong: 9 answers hold two of them, 14 hold
                // three, 6 hold one and 11 hold two.
                Type(run, k % 4 != 3);
                host.Step(4);
            }
            // Nothing says right or wrong, nor counts, while the test runs.
            Assert.False(host.IsActive("PageGame/Counters/TrueCounter"));
            // The fourth quarter ends with the test itself, so there is no signal to wait for.
            if (quarter == 3) break;
            host.RunUntil(() => sheet.model.SignalCount == quarter + 1, 16);
            // The signal: the band with the column's number, and the short beep.
            Assert.True(host.IsActive("PageGame/Sheet/SignalBand"));
            // The band numbers columns from 1: the signal that ends quarter 0 calls column 2.
            Assert.Equal("Pindah! Kolom " + (quarter + 2), host.Label("PageGame/Sheet/SignalBand/SignalText"));
            // PlayedSounds keeps the earlier beeps, so the count grows by one with each signal.
            Assert.Equal(quarter + 1, run.Services.PlayedSounds.Count(s => s == PageSheet.bipSignal));
            host.RunSeconds(1);
            Assert.False(host.IsActive("PageGame/Sheet/SignalBand"));
        }
        Assert.DoesNotContain(run.Services.PlayedSounds, s => s == "bipWrong");
        host.RunUntil(() => run.Pm.nowPage == PageManager.Page.chartEnd, 70);

        var answers = run.Gc.HistoryData[^1];
        var result = run.Gc.HistoryResult[^1];
        Assert.Equal(perQuarter.Sum(), answers.Count);
        Assert.True(SheetRecord.IsSheet(result));
        Assert.Equal(perQuarter, SheetRecord.Columns(result));
        // Each column's height is the answers timed in its quarter minute.
        Assert.Equal(perQuarter, Enumerable.Range(0, 4).Select(q => answers.Count(a => a.time > 15 * q && a.time <= 15 * (q + 1))));
        // A column of n digits holds n - 1 pairs, and the answers given are taken off. The last
        // column has no entry because no signal closes it.
        Assert.Equal(perQuarter.Take(3).Select(h => SheetModel.kraepelinDigits - 1 - h), SheetRecord.Left(result));

        // The scores are the column scorer's on the same answers.
        var column = Scored(answers, 1, 0);
        Assert.Equal(column.resultFloat, result.resultFloat);
        // Compared up to modeSlot and no further, because that slot holds the mode, in which the
        // two results differ.
        Assert.Equal(column.resultInt.Take(SheetRecord.modeSlot), result.resultInt.Take(SheetRecord.modeSlot));
        // Whole-number division gives 2 + 3 + 1 + 2 = 8 wrong answers.
        Assert.Equal(perQuarter.Sum(n => n / 4), result.resultInt[7]);
    }

    [Fact]
    public void Keys_at_fifty_a_second_across_a_signal_are_all_kept_each_in_the_column_of_its_time()
    {
        using var run = new TestRunHarness();
        var host = run.Host;
        var sheet = OpenSheet(run, 1, 0);
        host.RunUntil(() => run.Elapsed > 14.5f, 16);
        int typed = 0;
        // A press takes up a frame, so the loop puts one key on each frame from half a second
        // before the signal at 15 seconds to half a second after it.
        while (run.Elapsed < 15.5f)
        {
            Type(run, true);
            typed++;
        }
        Assert.Equal(1, sheet.model!.SignalCount);
        host.RunUntil(() => run.Pm.nowPage == PageManager.Page.chartEnd, 70);

        var answers = run.Gc.HistoryData[^1];
        // A key in the very frame of the signal was read off the old column: it may be wrong, but it is kept.
        Assert.Equal(typed, answers.Count);
        var columns = SheetRecord.Columns(run.Gc.HistoryResult[^1]);
        // An answer timed at exactly 15 seconds still belongs to the first column.
        Assert.Equal([answers.Count(a => a.time <= 15f), answers.Count(a => a.time > 15f), 0, 0], columns);
        // Half a second at fifty keys a second is about 25; the range allows for a few frames
        // either way.
        Assert.InRange(columns[0], 20, 30);
    }

    [Fact]
    public void The_22_and_a_half_minute_sheet_moves_to_the_next_column_every_30_seconds_45_columns_in_all()
    {
        using var run = new TestRunHarness();
        var host = run.Host;
        var sheet = OpenSheet(run, 1, 4);
        // Columns last 30 seconds at this length, against 15 in the one-minute test, and have
        // twice the digits.
        Assert.Equal(2 * SheetModel.kraepelinDigits, sheet.model!.columnDigits);
        // The times lie just before and just after the signals at 30 and 60 seconds. Divided by 30
        // they give columns 0, 1, 1, 2 and 2, hence the counts 1, 2 and 2 below.
        foreach (float at in new[] { 29.9f, 30.1f, 59.9f, 60.1f, 89.9f })
        {
            host.RunUntil(() => run.Elapsed >= at, 40);
            Assert.Equal((int)(at / 30f), sheet.model.Column);
            Type(run, true);
        }
        host.RunUntil(() => run.Pm.nowPage == PageManager.Page.chartEnd, 1400);

        var result = run.Gc.HistoryResult[^1];
        // 1350 seconds divided by 30 make 45 columns, with 44 signals between them.
        Assert.Equal(45, SheetRecord.Columns(result).Length);
        Assert.Equal([1, 2, 2], SheetRecord.Columns(result).Take(3));
        Assert.Equal(44, SheetRecord.Left(result).Length);
        // This slot holds the length id the sheet was opened with.
        Assert.Equal(4, result.resultInt[3]);
    }

    [Fact]
    public void A_Pauli_sheet_draws_a_line_every_three_minutes_nineteen_lines_and_twenty_segments_in_the_hour()
    {
        using var run = new TestRunHarness();
        var host = run.Host;
        var sheet = OpenSheet(run, 0, 5);
        var model = sheet.model!;
        Assert.Equal(SheetModel.pauliDigits, model.columnDigits);

        // The first three minutes: a full column and more, going on at the top of the next one.
        for (int k = 0; k < SheetModel.pauliDigits + 5; k++)
        {
            Type(run, true);
            host.Step(9);
        }
        Assert.Equal(1, model.Column);
        Assert.Equal(6, model.Position);
        host.RunUntil(() => model.SignalCount == 1, 200);
        // A line keeps the column and position it was drawn at, here after the sixth answer of
        // column 1.
        Assert.Equal((1, 6), model.Lines[0]);
        Assert.Equal("Garis! Garis ke-1", host.Label("PageGame/Sheet/SignalBand/SignalText"));
        // The line is drawn under the last answer, in the framed column, while the answers go on beneath it.
        Assert.Single(Enumerable.Range(0, 18), k => host.IsActive($"PageGame/Sheet/Paper/Line{k}"));
        Assert.Equal(1, model.Column);

        // Then one answer every ten seconds to the end.
        int typed = SheetModel.pauliDigits + 5;
        // The loop stops on the game's own end and not on a count, since the clock decides how
        // many answers fit into the hour.
        while (run.Pm.nowPage == PageManager.Page.game && !run.Game.isGameOver)
        {
            Type(run, typed % 3 != 0);
            typed++;
            host.RunSeconds(10);
        }
        host.RunUntil(() => run.Pm.nowPage == PageManager.Page.chartEnd, 5);

        var result = run.Gc.HistoryResult[^1];
        var segments = SheetRecord.Columns(result);
        // 3600 seconds divided by 180 make 20 segments; the end of the hour draws no line, which
        // leaves 19.
        Assert.Equal(19, model.Lines.Count);
        Assert.Equal(20, segments.Length);
        Assert.Equal(19, SheetRecord.Left(result).Length);
        Assert.Equal(run.Gc.HistoryData[^1].Count, segments.Sum());
        Assert.Equal(SheetModel.pauliDigits + 5, segments[0]);
        // At one answer every ten seconds a three-minute segment holds 18. The first segment was
        // typed faster, and the last is covered by the sum above.
        Assert.All(segments.Skip(1).Take(18), n => Assert.Equal(18, n));
        Assert.Equal(Scored(run.Gc.HistoryData[^1], 0, 5).resultFloat, result.resultFloat);
    }

    [Fact]
    public void Pause_across_a_signal_hides_the_sheet_and_the_answers_go_on_in_the_next_column()
    {
        using var run = new TestRunHarness();
        var host = run.Host;
        var sheet = OpenSheet(run, 1, 0);
        for (int k = 0; k < 3; k++) Type(run, true);
        // Stops short of the signal at 15 seconds, so that it falls while the panel is up.
        host.RunUntil(() => run.Elapsed > 13f, 15);
        host.Press(Key.Escape);
        run.app.Settle();
        Assert.Equal(PageGame.Panel.gameQuit, run.Game.nowPanel);
        Assert.False(host.IsActive("PageGame/Sheet/Paper"));
        // Keys typed under the panel must not become answers: the stored columns below hold just
        // the 3 and 2 given on the open sheet.
        host.TypeDigits("12");
        host.RunUntil(() => run.Elapsed > 17f, 5);
        // The clock went on under the panel, and so did the signal.
        Assert.Equal(1, sheet.model!.Column);
        host.Press(Key.Escape);
        run.app.Settle();
        Assert.True(host.IsActive("PageGame/Sheet/Paper"));
        for (int k = 0; k < 2; k++) Type(run, true);
        host.RunUntil(() => run.Pm.nowPage == PageManager.Page.chartEnd, 70);
        Assert.Equal([3, 2, 0, 0], SheetRecord.Columns(run.Gc.HistoryResult[^1]));
    }

    [Fact]
    public void A_column_test_after_a_sheet_test_has_its_column_its_marks_and_its_counts_again()
    {
        using var run = new TestRunHarness();
        var host = run.Host;
        OpenSheet(run, 1, 0);
        Type(run, true);
        host.Press(Key.Escape);
        run.app.Settle();
        host.ClickOrFail("PanelGamePause/BtQuit");
        host.RunSeconds(2);
        Assert.True(host.IsActive("PageHome"));

        host.Press(Key.Enter);
        run.app.Settle();
        Assert.Equal(PageManager.Page.preparation, run.Pm.nowPage);
        host.ClickOrFail("PagePreparation/BtColumn");
        host.Press(Key.Enter);
        run.app.Settle();
        run.StartRun();
        // The sheet test hid the column and the counters on this same page, so starting a column
        // test has to bring them back.
        Assert.False(host.IsActive("PageGame/Sheet"));
        Assert.True(host.IsActive("PageGame/Counters/TrueCounter"));
        Assert.Equal("1 menit", host.Label("PageGame/GameTime"));
        // This is the harness's reading of the column's pair, not the sheet's Expected above.
        int expected = run.Expected();
        host.Press(TestRunHarness.DigitKey(expected));
        run.app.Settle();
        Assert.Equal(1, run.TrueCount);
        // The answer moved on with its mark, and the next pair stands in slots 3 and 4.
        Assert.Contains(Enumerable.Range(1, 6), k => run.Cell(k).status.Node.ActiveSelf);
        Assert.Contains(run.Cell(run.Game.nowQuestion).index, new[] { 3, 4 });
    }

    [Fact]
    public void The_column_mode_stays_the_default_and_a_chosen_mode_is_kept_in_the_record()
    {
        using var run = new TestRunHarness();
        var host = run.Host;
        // No mode is chosen on the way, so the checks below show what a fresh record starts with.
        run.OpenAndStart(1, 0);
        Assert.False(host.IsActive("PageGame/Sheet"));
        Assert.True(host.IsActive("PageGame/Column"));
        Assert.True(host.IsActive("PageGame/Counters/TrueCounter"));
        Assert.Equal(0, run.Gc.PlayMode);
        run.app.Dispose();

        using var second = new TestRunHarness();
        second.Host.Press(Key.Enter);
        second.app.Settle();
        second.Host.ClickOrFail("PagePreparation/BtSheet");
        // A fresh record has Pauli as its type, so choosing the sheet brings up the Pauli sheet
        // note.
        Assert.Equal(second.app.Tm.language!.prepNotePauliSheet, second.Host.Label("PagePreparation/NoteCard/prepNoteContent"));
        second.Host.Press(Key.Enter);
        second.app.Settle();
        // Read from the file and not from memory: the mode is stored in optionInt[23], and
        // choosing it, with type and length untouched, is change enough for Enter to save.
        Assert.Equal(SheetRecord.sheet, SaveFileReader.ReadFile(second.app.SavePath).Record!.optionInt[23]);
    }
}
