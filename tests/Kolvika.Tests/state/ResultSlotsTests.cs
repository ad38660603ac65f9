/*
 * Pins the link between the named slots of a game result and the numbered arrays behind them. One
 * test fills the arrays with values that give away their index and reads them by name, then writes
 * by name and looks in the arrays. The other calls Slots() on a missing result, or on one with
 * missing or short arrays, where reads must give zero and writes must vanish.
 */
namespace Kolvika.Tests;

public class ResultSlotsTests
{
    // Each named slot at the place the stored result keeps it.
    [Fact]
    public void EveryNameReadsAndWritesItsOwnPlace()
    {
        var result = new GameResult();
        for (int i = 0; i < GameResult.slotCount; i++)
        {
            // Slot 6 holds 106 and 6.5, so a name bound to the wrong index shows which index it
            // read.
            result.resultInt[i] = 100 + i;
            result.resultFloat[i] = 0.5f + i;
        }
        var slots = result.Slots();
        Assert.Equal((103, 104, 105, 106, 107, 108, 109, 110, 111),
            (slots.timeId, slots.typeId, slots.analyticsVersion, slots.totalTrue, slots.totalFalse, slots.totalQuestion, slots.jankerMax_15s, slots.jankerMin_15s, slots.janker_15s));
        Assert.Equal(new[] { 3.5f, 6.5f, 7.5f, 8.5f, 9.5f, 10.5f, 11.5f, 12.5f, 13.5f, 14.5f, 15.5f },
            new[] { slots.testTime, slots.accuracy, slots.panker_1m, slots.panker_15s, slots.pankerPersen_15s, slots.jankerPersen_15s, slots.hanker_15s, slots.hankerPersen_15s, slots.tiankerPersen_15s, slots.hankerLast, slots.hankerFirst });

        slots.leaderboardSent = true;
        slots.totalTrue = 7;
        Assert.True(result.resultBool[0]);
        Assert.Equal(7, result.resultInt[6]);
        // The export's table names the same places.
        Assert.Contains(ResultSlots.all, s => s is { name: "tiankerPersen_15s", kind: ResultSlots.Kind.Float, index: 13 });
        // Nine int names, eleven float names and leaderboardSent make 21; Distinct keeps a
        // repeated name from hiding a missing one.
        Assert.Equal(21, ResultSlots.all.Select(s => s.name).Distinct().Count());
    }

    /// <summary>
    /// Arrays of length 3 end at index 2, just below 3, the lowest int and float slot named above.
    /// </summary>
    public static TheoryData<string, GameResult?> Damaged => new()
    {
        { "no result", null },
        { "no arrays", new GameResult { resultInt = null!, resultFloat = null!, resultBool = null! } },
        { "short arrays", new GameResult { resultInt = new int[3], resultFloat = new float[3], resultBool = [] } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedEntryReadsZeroWhereItHasNoSlotAndKeepsItsShape(string xCase, GameResult? xResult)
    {
        _ = xCase;
        var slots = xResult.Slots();
        slots.timeId = 4;
        slots.testTime = 60f;
        slots.leaderboardSent = true;
        Assert.Equal((0, 0f, 0f, false), (slots.timeId, slots.testTime, slots.hankerFirst, slots.leaderboardSent));
        Assert.Equal(0, PlayedTime.Milliseconds([xResult, null]));
        // The ignored writes must not have grown the array either.
        if (xResult?.resultInt is { } ints) Assert.Equal(3, ints.Length);
    }
}
