/*
 * Follows a single Question cell as SetPosition moves it, by reading its node's height. PlayType
 * decides which way it glides, up for 0 and down for 1; a target the other way is taken in one
 * jump. The constructor opens the test page and takes cell 1 at height 150, then a test calls
 * SetPosition and lets StepsUntilIdle play the rest while onAnimate is set. A running glide is
 * reused for new targets, so SetPosition makes a first step of its own only when none is running.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.TestRun;

/// <summary>
/// One real cell of the test page, moved by hand while the instructions are up (nothing else
/// moves the column then): 20 units per fixed step, retargets, jumps.
/// </summary>
public sealed class QuestionGlideTests : IDisposable
{
    readonly TestRunHarness run = new();
    readonly Question cell;

    public QuestionGlideTests()
    {
        run.OpenTestPage();
        Assert.Equal(PageGame.Panel.tutorial, run.Game.nowPanel);
        cell = run.Cell(1);
        Assert.Equal(run.Game.pos1, cell.posY); // recorded from the layout when it woke
    }

    public void Dispose() => run.Dispose();

    float Y => cell.Node.Y;

    /// <summary>
    /// Records the height after each step, the last one being the step that clears onAnimate. The
    /// limit of 50 turns a glide that does not end into a failed assert instead of an endless loop.
    /// </summary>
    List<float> StepsUntilIdle()
    {
        var seen = new List<float>();
        for (int i = 0; i < 50 && cell.onAnimate; i++)
        {
            run.Host.Step();
            seen.Add(Y);
        }
        Assert.False(cell.onAnimate);
        return seen;
    }

    /// <summary>
    /// From 150 the call itself moves to 170; towards 200 the steps then give 190, 210 and a final
    /// 200. Towards 210 the target is met exactly, yet one more step is needed to end the glide,
    /// hence 210 twice.
    /// </summary>
    [Theory]
    [InlineData(0, 200f, 170f, new[] { 190f, 210f, 200f })] // up, not a multiple of 20: overshoot for one step, then exact
    [InlineData(0, 210f, 170f, new[] { 190f, 210f, 210f })]
    [InlineData(1, 100f, 130f, new[] { 110f, 90f, 100f })] // Kraepelin glides down
    public void A_glide_steps_20_units_per_fixed_step_and_ends_exactly_on_the_target(int xType, float xTarget, float xFirst, float[] xThen)
    {
        run.Gc.PlayType = xType;
        Assert.Equal(150f, Y);
        cell.SetPosition(2, xTarget);
        Assert.Equal(xFirst, Y); // the first step runs at once
        Assert.True(cell.onAnimate);
        Assert.Equal(xThen, StepsUntilIdle());
        Assert.Equal(xTarget, cell.posY);
    }

    [Theory]
    [InlineData(0, -150f)]
    [InlineData(1, 290f)]
    public void A_target_the_other_way_is_a_jump_and_an_equal_one_a_glide_that_ends_at_once(int xType, float xJump)
    {
        run.Gc.PlayType = xType;
        cell.SetPosition(6, xJump);
        Assert.Equal(xJump, Y);
        Assert.False(cell.onAnimate);
        // The target now equals the height, so there is nothing to cover and onAnimate is clear
        // again when the call returns.
        cell.SetPosition(6, xJump);
        Assert.Equal(xJump, Y);
        Assert.False(cell.onAnimate);
        Assert.False(cell.goPlus.ActiveSelf);
        // The first argument decides whether goPlus shows: off at 6, on at 3.
        cell.SetPosition(3, xJump);
        Assert.True(cell.goPlus.ActiveSelf);
        Assert.True(cell.imBox.Node.ActiveSelf);
    }

    [Fact]
    public void A_new_target_while_moving_redirects_the_running_glide()
    {
        run.Gc.PlayType = 0;
        cell.SetPosition(1, 250f);
        run.Host.Step();
        Assert.Equal(190f, Y);
        cell.SetPosition(1, 210f);
        Assert.Equal(190f, Y); // no second routine: no extra step now
        Assert.Equal(new[] { 210f, 210f }, StepsUntilIdle());
    }

    [Fact]
    public void A_jump_while_moving_places_the_cell_and_the_glide_ends_without_moving_it()
    {
        run.Gc.PlayType = 0;
        cell.SetPosition(1, 250f);
        Assert.Equal(170f, Y);
        cell.SetPosition(6, -150f);
        Assert.Equal(-150f, Y);
        // The routine is still waiting for its next step and clears the flag there, finding the
        // cell already on its target.
        Assert.True(cell.onAnimate);
        Assert.Equal(new[] { -150f }, StepsUntilIdle());
    }

    [Fact]
    public void A_glide_asked_for_right_after_a_jump_still_runs()
    {
        run.Gc.PlayType = 0;
        cell.SetPosition(1, 250f);
        cell.SetPosition(6, -150f);
        // The first glide's routine is still running, so this call moves nothing at once; the
        // steps then start from the jump's -150.
        cell.SetPosition(5, -90f);
        Assert.Equal(new[] { -130f, -110f, -90f, -90f }, StepsUntilIdle());
    }

    [Fact]
    public void A_cell_whose_page_goes_away_mid_glide_lands_and_glides_again_later()
    {
        run.Gc.PlayType = 0;
        cell.SetPosition(1, 250f);
        // Switching the page off stops the routine, so the cell must land and the flag be cleared;
        // a flag left set would make the next SetPosition rely on a routine that is gone.
        run.Game.Node.SetActive(false);
        Assert.False(cell.onAnimate);
        Assert.Equal(250f, Y);
        run.Game.Node.SetActive(true);
        cell.SetPosition(1, 290f);
        Assert.Equal(270f, Y);
        Assert.Equal(new[] { 290f, 290f }, StepsUntilIdle());
    }
}
