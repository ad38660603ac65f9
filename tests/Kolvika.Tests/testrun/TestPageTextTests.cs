/*
 * Runs the headless app to check what the preparation and test pages show. The harnesses do the
 * driving: AppHarness alone is enough to inspect label bindings, while TestRunHarness presses keys
 * and buttons until the test page opens or a run starts. Expected texts come partly from the
 * active language table and partly from literals, so a wrong table cannot vouch for itself. Each
 * test builds and disposes its own app, so no state passes between them.
 */
using System.Globalization;
using Kolvika.Engine;

namespace Kolvika.Tests.TestRun;

/// <summary>The texts of the test and preparation pages: bound labels, composed header, instructions.</summary>
public sealed class TestPageTextTests
{
    static readonly string[] prepLabels =
    {
        "prepTitle", "prepType", "prepPauli", "prepKraepelin", "prepTime", "prepMinute1", "prepMinute2", "prepMinute5",
        "prepMinute125", "prepMinute225", "prepMinute60", "prepNote", "prepNoteContent", "prepStart",
    };

    static readonly string[] gameLabels =
    {
        "gameTimerInfo", "gamePauseContent", "gamePauseResume", "gamePauseRestart", "gamePauseQuit", "gameTutorialTitle",
        "gameTutorialContent1", "gameTutorialExample1", "gameTutorialQuestion1", "gameTutorialAnswer1", "gameTutorialContent2",
        "gameTutorialExample2", "gameTutorialQuestion2", "gameTutorialAnswer2", "gameTutorialStart",
    };

    /// <summary>
    /// Most labels carry the name of their key. These two show one of several texts, so a freshly
    /// started app binds them to the Pauli note and to the countdown's first figure.
    /// </summary>
    static string KeyOf(string xLabel) => xLabel switch
    {
        "prepNoteContent" => "prepNoteContentPauli",
        "gameTimerInfo" => "gameTimerInfoText3",
        _ => xLabel,
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_label_of_both_pages_is_bound_to_its_key_and_follows_the_language(int xLanguage)
    {
        using var app = new AppHarness();
        app.Tm.SetLanguage(xLanguage);
        foreach (var (page, names) in new[] { ("PagePreparation", prepLabels), ("PageGame", gameLabels) })
        {
            foreach (var name in names)
            {
                var label = app.host.Get<Label>(page + "/" + name);
                // Matching by reference demands exactly one binding for this very label: a missing
                // binding fails, and so does a duplicate.
                var binding = Assert.Single(app.Tm.Bindings, b => ReferenceEquals(b.label, label));
                Assert.Equal(KeyOf(name), binding.key);
                Assert.Equal(TextManager.TextOf(app.Tm.language!, KeyOf(name)), label.Text);
            }
        }
        // The loop takes its expected text from the active table, so it would pass even if the
        // language never changed. These literals catch that.
        Assert.Equal(xLanguage == 0 ? "Mulai" : "Start", app.host.Label("PagePreparation/prepStart"));
    }

    [Fact]
    public void The_instructions_show_both_worked_examples_and_go_away_for_good_once_started()
    {
        using var run = new TestRunHarness();
        run.OpenTestPage();
        Assert.True(run.Host.IsActive("PageGame/PanelTutorial"));
        Assert.Equal("3\n5", run.Host.Label("PanelTutorial/gameTutorialQuestion1"));
        Assert.Equal("8", run.Host.Label("PanelTutorial/gameTutorialAnswer1"));
        // 8 + 6 = 14 and only the last digit is answered, hence 4; the first example, 3 + 5 = 8,
        // has no carry.
        Assert.Equal("8\n6", run.Host.Label("PanelTutorial/gameTutorialQuestion2"));
        Assert.Equal("4", run.Host.Label("PanelTutorial/gameTutorialAnswer2"));

        run.Host.ClickOrFail("PanelTutorial/BtTutorialStart");
        // The setting is already stored on the click, before the panel has finished closing.
        Assert.Equal(1, run.Gc.SettingsTutorial);
        run.app.Settle();
        Assert.False(run.Host.IsActive("PageGame/PanelTutorial"));
        Assert.Equal(PageGame.Panel.none, run.Game.nowPanel);

        // The next test goes straight into the countdown.
        run.Host.Press(Key.Escape);
        run.Host.ClickOrFail("PanelGamePause/BtRestart");
        run.Host.RunSeconds(1);
        Assert.False(run.Host.IsActive("PageGame/PanelTutorial"));
        Assert.True(run.Host.IsActive("PageGame/TimerInfo"));
    }

    /// <summary>
    /// The second number is an index into the lengths, not minutes: index 3 presses the button
    /// named BtMinute15, yet the run lasts 12.5 minutes, shown as 12:30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Pauli", "1 minute", "01:00")]
    [InlineData(1, 1, "Kraepelin", "2 minutes", "02:00")]
    [InlineData(0, 2, "Pauli", "5 minutes", "05:00")]
    [InlineData(1, 3, "Kraepelin", "12.5 minutes", "12:30")]
    [InlineData(1, 4, "Kraepelin", "22.5 minutes", "22:30")]
    [InlineData(0, 5, "Pauli", "60 minutes", "60:00")]
    public void The_header_names_the_test_and_the_clock_starts_at_its_length(int xType, int xTime, string xTypeText, string xTimeText, string xFirst)
    {
        var culture = CultureInfo.CurrentCulture;
        // Indonesian formatting writes 12,5, so a header built with the system culture would fail
        // against "12.5 minutes".
        CultureInfo.CurrentCulture = new CultureInfo("id-ID");
        try
        {
            using var run = new TestRunHarness();
            run.app.Tm.SetLanguage(1);
            run.OpenAndStart(xType, xTime);
            Assert.Equal(xTypeText, run.Host.Label("PageGame/GameType"));
            Assert.Equal(xTimeText, run.Host.Label("PageGame/GameTime"));
            // One frame into the run the clock still shows the full length, because it drops a
            // second only after about half a second.
            run.Host.Step();
            Assert.Equal(xFirst, run.StopWatchShown);
            Assert.Equal(-5f, run.Game.rtHeader.Y);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
