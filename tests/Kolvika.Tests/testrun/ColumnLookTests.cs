using Kolvika.Engine;

namespace Kolvika.Tests.TestRun;

/// <summary>Where the column draws its digits, answers and marks while it glides.</summary>
public sealed class ColumnLookTests
{
    static bool Inside(RectF xInner, RectF xOuter) =>
        xInner.X >= xOuter.X - 0.01f && xInner.XMax <= xOuter.XMax + 0.01f && xInner.Y >= xOuter.Y - 0.01f && xInner.YMax <= xOuter.YMax + 0.01f;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    public void No_digit_is_drawn_over_another_and_answers_stay_level_with_their_pair(int xType, int xKeysPerFrame)
    {
        using var run = new TestRunHarness();
        run.OpenAndStart(xType);
        var column = run.Host.Find("PageGame/Column").WorldBounds;
        var pad = run.Host.Find("PageGame/NumberPad").WorldBounds;
        int pairs = 0, marks = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            if (frame % 4 == 0)
                for (int k = 0; k < xKeysPerFrame; k++) run.Host.Scene.Input.QueueKey(new KeyPress(Key.D0 + (frame + k) % 10));
            run.Host.Frame();

            var shown = Enumerable.Range(1, 6).Select(run.Cell)
                .Where(c => c.question.Node.WorldAlpha > 0 && column.Contains(c.question.Node.WorldCenter)).ToList();
            foreach (var a in shown)
                foreach (var b in shown)
                    if (a != b)
                    {
                        Assert.True(MathF.Abs(a.question.Node.WorldCenter.Y - b.question.Node.WorldCenter.Y) >= 44f, $"frame {frame}: digits overlap");
                        pairs++;
                    }

            // A mark is inside the column's clipped area, where the pad is not, or not drawn at all.
            foreach (var cell in Enumerable.Range(1, 6).Select(run.Cell))
            {
                if (!cell.status.Node.ActiveInHierarchy) continue;
                var mark = cell.status.Node.WorldBounds;
                bool drawn = mark.YMax > column.Y && mark.Y < column.YMax;
                if (!drawn) continue;
                Assert.True(mark.Y >= pad.YMax || !Inside(mark, pad), "a mark over the pad");
                marks++;
            }
        }
        // The checks above looked at something: digits side by side, and marks of answers typed.
        Assert.True(pairs > 0 && marks > 0, $"{pairs} pairs of digits and {marks} marks looked at");
        Assert.True(column.Y >= run.Host.Find("PageGame/NumberPad").WorldBounds.YMax, "the column's area ends above the pad");

        // Settled: the answer of the pair just typed stands level with its first digit (the cell it
        // was written on in a Pauli test, the one below it in a Kraepelin test), inside the highlight
        // that the cell carried while the pair was current.
        run.Host.RunSeconds(0.5);
        run.Host.TypeDigits("5");
        run.Host.RunSeconds(0.5);
        var answered = Enumerable.Range(1, 6).Select(run.Cell).Single(c => c.answer.Text.Length > 0 && c.index == (xType == 0 ? 2 : 4));
        float firstDigitRow = answered.question.Node.WorldCenter.Y - (xType == 0 ? 0 : answered.Node.Size.Y);
        Assert.Equal(firstDigitRow, answered.answer.Node.WorldCenter.Y, 0.5f);
        Assert.Equal(firstDigitRow, answered.status.Node.WorldCenter.Y, 0.5f);
        var box = answered.imBox.Node.WorldBounds;
        Assert.True(Inside(answered.answer.Node.WorldBounds, box) && Inside(answered.status.Node.WorldBounds, box), "answer and mark inside the highlight");
    }
}
