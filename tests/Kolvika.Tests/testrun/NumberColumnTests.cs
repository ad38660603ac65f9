using Kolvika.Engine;

namespace Kolvika.Tests.TestRun;

/// <summary>The six-cell column on the real test page: where each cell goes, where answers show, how keys are judged and signalled.</summary>
public sealed class NumberColumnTests
{
    // Slot of cells 1..6 for each nowQuestion 1..6.
    static readonly string[] pauliSlots = { "345612", "234561", "123456", "612345", "561234", "456123" };
    static readonly string[] kraepelinSlots = { "432165", "543216", "654321", "165432", "216543", "321654" };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_pair_puts_the_cells_in_their_slots_and_the_answer_and_new_digit_on_the_right_cells(int xType)
    {
        using var run = new TestRunHarness();
        run.OpenAndStart(xType);
        var game = run.Game;
        float[] pos = { game.pos1, game.pos2, game.pos3, game.pos4, game.pos5, game.pos6 };
        var table = xType == 0 ? pauliSlots : kraepelinSlots;

        Assert.Equal(3, game.nowQuestion); // a fresh page starts at the third cell
        for (int press = 0; press <= 6; press++)
        {
            int now = game.nowQuestion;
            run.Host.RunSeconds(0.2); // the glide settles
            for (int k = 1; k <= 6; k++)
            {
                var cell = run.Cell(k);
                int slot = table[now - 1][k - 1] - '0';
                Assert.Equal(slot, cell.index);
                Assert.Equal(pos[slot - 1], cell.Node.Y);
                Assert.Equal(slot == 3, cell.goPlus.ActiveSelf);
                Assert.Equal(slot == 3, cell.imBox.Node.ActiveSelf);
                Assert.Equal(slot is 3 or 4 ? cell.clActive : cell.clInActive, cell.question.Color);
            }
            if (press == 6) break;

            // Pauli reads the pair downwards, so its first cell is the upper one; Kraepelin upwards.
            Assert.Equal(xType == 0 ? 3 : 4, run.Cell(now).index);
            int typed = (run.Expected() + press % 2) % 10;
            run.Host.Press(TestRunHarness.DigitKey(typed));
            int answered = xType == 0 ? now : now % 6 + 1;
            int renewed = (now + 3) % 6 + 1;
            Assert.Equal(typed.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Cell(answered).answer.Text);
            Assert.True(run.Cell(answered).status.Node.ActiveSelf);
            Assert.Same(press % 2 == 0 ? AssetManager.instance!.ic_check : AssetManager.instance!.ic_close, run.Cell(answered).status.Sprite);
            Assert.Equal(game.randomQuestion.randomInt, run.Cell(renewed).value);
            Assert.Equal("", run.Cell(renewed).answer.Text);
            Assert.False(run.Cell(renewed).status.Node.ActiveSelf);
            Assert.Equal(now % 6 + 1, game.nowQuestion);
        }
    }

    [Theory]
    [InlineData(8, 6, 4, true)]
    [InlineData(3, 5, 8, true)]
    [InlineData(9, 1, 0, true)]
    [InlineData(9, 1, 1, false)]
    [InlineData(3, 5, 2, false)]
    public void A_key_is_judged_against_the_last_digit_of_the_pairs_sum(int xFirst, int xSecond, int xKey, bool xRight)
    {
        using var run = new TestRunHarness();
        run.OpenTestPage();
        // The first six digits go to cells 1..6; the first pair is cells 3 and 4.
        foreach (int d in new[] { 2, 7, xFirst, xSecond, 4, 6 }) run.Services.ScriptedRandom.Enqueue(d);
        run.StartRun();
        Assert.Equal(xFirst, run.Cell(3).value);
        Assert.Equal(xSecond, run.Cell(4).value);
        run.Host.Press(TestRunHarness.DigitKey(xKey, xKeypad: true));
        Assert.Equal(xRight ? 1 : 0, run.TrueCount);
        Assert.Equal(xRight ? 0 : 1, run.FalseCount);
        Assert.Equal(xRight, Assert.Single(run.Game.answeredQuestions).isTrue);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(7, 0, 0)]
    public void A_wrong_answer_signals_by_the_setting_and_a_right_one_never(int xSetting, int xSounds, int xVibrations)
    {
        using var run = new TestRunHarness();
        run.Gc.SettingsWrongNotification = xSetting;
        run.OpenAndStart();
        run.Host.Press(TestRunHarness.DigitKey(run.Expected()));
        Assert.Empty(run.Services.PlayedSounds);
        Assert.Equal(0, run.Services.Vibrations);
        run.Host.Press(TestRunHarness.DigitKey((run.Expected() + 5) % 10));
        Assert.Equal(xSounds, run.Services.PlayedSounds.Count);
        Assert.Equal(xVibrations, run.Services.Vibrations);
    }

    [Fact]
    public void On_screen_keys_and_several_keys_in_one_frame_all_count_in_that_frame()
    {
        using var run = new TestRunHarness();
        run.OpenAndStart();
        Assert.True(run.Host.Click("PageGame/Key" + run.Expected()));
        Assert.Equal(1, run.TrueCount);

        // Three keys in one frame: each is judged against its own pair and shown at once.
        int first = run.Expected();
        int second = (run.DigitAt(4) + run.DigitAt(5)) % 10;
        int third = (run.DigitAt(5) + run.DigitAt(6)) % 10;
        var key = run.Host.Get<Button>("PageGame/Key" + first);
        int before = key.PressCount;
        run.Host.Press(TestRunHarness.DigitKey(first), TestRunHarness.DigitKey(second, true), TestRunHarness.DigitKey((third + 1) % 10));
        Assert.Equal(3, run.TrueCount);
        Assert.Equal(1, run.FalseCount);
        Assert.Equal(4, run.Game.answeredQuestions.Count);
        Assert.True(key.PressCount > before); // the on-screen key was pressed, so it flashes
        Assert.Equal(1, run.Game.nowQuestion); // 3, then four answers: 7 wraps to 1

        // A cell that glided, wrapped and glided again within one step still lands in its slot.
        run.Host.RunSeconds(0.2);
        var game = run.Game;
        float[] pos = { game.pos1, game.pos2, game.pos3, game.pos4, game.pos5, game.pos6 };
        for (int k = 1; k <= 6; k++) Assert.Equal(pos[run.Cell(k).index - 1], run.Cell(k).Node.Y);

        // Other keys are not answers.
        run.Host.Press(Key.Space, Key.Tab, Key.Left);
        Assert.Equal(4, run.Game.answeredQuestions.Count);
    }
}
