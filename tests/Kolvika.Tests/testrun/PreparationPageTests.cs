/*
 * Drives the preparation page through clicks and keys and checks the chosen type, length and
 * seconds, the sprites that mark the choice, and whether the save file exists. A test that needs a
 * stored choice sets it before OpenPreparation, because the page takes it over as it opens. To see
 * a save, tests delete the file once the page is open and look for it after the next action. A
 * second AppHarness on the same folder then reads back what was written.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.TestRun;

/// <summary>The preparation page: showing the stored choice, choosing, saving only a change, back.</summary>
public sealed class PreparationPageTests
{
    /// <summary>
    /// A button's position is the length id kept in PlayTime, so BtMinute15 is 3; the order must
    /// match the ids.
    /// </summary>
    static readonly string[] timeButtons = { "BtMinute1", "BtMinute2", "BtMinute5", "BtMinute15", "BtMinute30", "BtMinute60" };

    /// <summary>
    /// A red square marks the chosen button and a yellow one the others, so comparing sprites tells
    /// what the page shows as chosen.
    /// </summary>
    static Sprite Picture(TestRunHarness xRun, string xButton) => xRun.Host.Get<Image>("PagePreparation/" + xButton).Sprite!;

    static void OpenPreparation(TestRunHarness xRun)
    {
        xRun.Host.ClickOrFail("PageHome/BtStart");
        xRun.app.Settle();
        Assert.Equal(PageManager.Page.preparation, xRun.Pm.nowPage);
    }

    [Fact]
    public void The_page_opens_on_the_stored_choice_with_the_note_of_its_type()
    {
        using var run = new TestRunHarness();
        run.Gc.PlayType = 1;
        run.Gc.PlayTime = 4;
        OpenPreparation(run);
        var assets = AssetManager.instance!;
        Assert.Same(assets.btnSquareRed, Picture(run, "BtKraepelin"));
        Assert.Same(assets.btnSquareYellow, Picture(run, "BtPauli"));
        for (int i = 0; i < 6; i++) Assert.Same(i == 4 ? assets.btnSquareRed : assets.btnSquareYellow, Picture(run, timeButtons[i]));
        Assert.Equal(run.app.Tm.language!.prepNoteContentKraepelin, run.Host.Label("PagePreparation/prepNoteContent"));
        // The seconds are set by opening the page, before any click.
        Assert.Equal(1350f, run.Gc.playTimeRemain);

        run.Host.ClickOrFail("PagePreparation/BtPauli");
        Assert.Equal(0, run.Gc.PlayType);
        Assert.Same(assets.btnSquareRed, Picture(run, "BtPauli"));
        Assert.Same(assets.btnSquareYellow, Picture(run, "BtKraepelin"));
        Assert.Equal(run.app.Tm.language!.prepNoteContentPauli, run.Host.Label("PagePreparation/prepNoteContent"));
    }

    /// <summary>
    /// The valid ids are 0 to 5, so 6 and -1 are the nearest values outside on either side.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_stored_length_outside_the_six_opens_on_one_minute_and_start_saves_it(int xStored)
    {
        using var run = new TestRunHarness();
        run.Gc.PlayTime = xStored;
        // Zeroed so that the 60 seconds below must come from opening the page.
        run.Gc.playTimeRemain = 0;
        OpenPreparation(run);
        Assert.Equal(0, run.Gc.PlayTime);
        Assert.Equal(60f, run.Gc.playTimeRemain);
        Assert.Same(AssetManager.instance!.btnSquareRed, Picture(run, timeButtons[0]));
        // With the file gone, its return shows that Enter saved: the stored 6 or -1 differs from
        // the 0 now chosen, and that counts as a change though no button was clicked.
        File.Delete(run.app.SavePath);
        run.Host.Press(Key.Enter);
        Assert.True(File.Exists(run.app.SavePath));
    }

    /// <summary>
    /// For ids 3 and 4 the seconds do not follow the button's name: 750 and 1350 are 12.5 and 22.5
    /// minutes.
    /// </summary>
    [Theory]
    [InlineData(0, 60f)]
    [InlineData(1, 120f)]
    [InlineData(2, 300f)]
    [InlineData(3, 750f)]
    [InlineData(4, 1350f)]
    [InlineData(5, 3600f)]
    public void Each_length_button_sets_its_id_and_seconds_and_is_the_one_marked(int xTimeId, float xSeconds)
    {
        using var run = new TestRunHarness();
        OpenPreparation(run);
        run.Host.ClickOrFail("PagePreparation/" + timeButtons[xTimeId]);
        Assert.Equal(xTimeId, run.Gc.PlayTime);
        Assert.Equal(xSeconds, run.Gc.playTimeRemain);
        for (int i = 0; i < 6; i++)
            Assert.Same(i == xTimeId ? AssetManager.instance!.btnSquareRed : AssetManager.instance!.btnSquareYellow, Picture(run, timeButtons[i]));
    }

    /// <summary>
    /// A null leaves that group of buttons untouched. The fresh record holds Pauli and one minute,
    /// so the second row clicks what is already chosen.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("BtPauli", "BtMinute1", false)] // choosing what was stored is no change
    [InlineData("BtKraepelin", null, true)]
    [InlineData(null, "BtMinute15", true)]
    public void Start_saves_only_a_changed_choice(string? xType, string? xTime, bool xSaves)
    {
        using var run = new TestRunHarness();
        OpenPreparation(run);
        File.Delete(run.app.SavePath);
        if (xType != null) run.Host.ClickOrFail("PagePreparation/" + xType);
        if (xTime != null) run.Host.ClickOrFail("PagePreparation/" + xTime);
        run.Host.Press(Key.Enter);
        // Checked before Settle, so the save has to happen on the key press and not after the page
        // change.
        Assert.Equal(xSaves, File.Exists(run.app.SavePath));
        run.app.Settle();
        Assert.Equal(PageManager.Page.game, run.Pm.nowPage);
        if (!xSaves) return;

        // A new app on the same folder proves that the choice is on disk. A group left at null
        // must come back as 0.
        using var again = new AppHarness(run.app.dataDir);
        Assert.Equal(xType == "BtKraepelin" ? 1 : 0, again.Gc.PlayType);
        Assert.Equal(xTime == "BtMinute15" ? 3 : 0, again.Gc.PlayTime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_keeps_a_change_in_memory_without_saving(bool xByButton)
    {
        using var run = new TestRunHarness();
        OpenPreparation(run);
        File.Delete(run.app.SavePath);
        run.Host.ClickOrFail("PagePreparation/BtKraepelin");
        run.Host.ClickOrFail("PagePreparation/BtMinute5");
        if (xByButton) run.Host.ClickOrFail("PagePreparation/BtBack");
        else run.Host.Press(Key.Escape);
        run.app.Settle();
        Assert.Equal(PageManager.Page.home, run.Pm.nowPage);
        // The clicks have already put the choice into the game control, so leaving by button or by
        // Escape must neither undo it nor write it to disk.
        Assert.Equal(1, run.Gc.PlayType);
        Assert.Equal(2, run.Gc.PlayTime);
        Assert.False(File.Exists(run.app.SavePath));

        // Opening the page again shows it, and starting now saves nothing new: it is the remembered choice.
        OpenPreparation(run);
        Assert.Same(AssetManager.instance!.btnSquareRed, Picture(run, "BtKraepelin"));
        run.Host.Press(Key.Enter);
        Assert.False(File.Exists(run.app.SavePath));
    }
}
