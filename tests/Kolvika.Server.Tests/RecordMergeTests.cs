namespace Kolvika.Server.Tests;

public sealed class RecordMergeTests
{
    /// <summary>The one test of <see cref="Records.With"/> at minute 0, changed in one field.</summary>
    static PlayerData Changed(string xField)
    {
        var record = Records.With((0, 0));
        var answers = record.historyData[0];
        switch (xField)
        {
            case "nothing": break;
            case "time": record.historyTime[0] = "12/01/2026 8:01"; break;
            case "type": record.historyResult[0].resultInt[4] = 1; break;
            case "length": record.historyResult[0].resultInt[3] = 1; break;
            case "an answer right or wrong": answers[3] = new AnsweredQuestion(answers[3].time, !answers[3].isTrue); break;
            // The second answer and the last: every answer's time counts, not the first one's alone.
            case "the second answer's time": answers[1] = new AnsweredQuestion(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(answers[1].time) + 1), answers[1].isTrue); break;
            case "the last answer's time": answers[^1] = new AnsweredQuestion(answers[^1].time + 0.25f, answers[^1].isTrue); break;
            case "one answer fewer": answers.RemoveAt(answers.Count - 1); break;
            default: throw new ArgumentOutOfRangeException(nameof(xField));
        }
        return record;
    }

    [Theory]
    [InlineData("nothing", 0)]
    // Taken in the same minute, but another test: it differs in one field only.
    [InlineData("time", 1)]
    [InlineData("type", 1)]
    [InlineData("length", 1)]
    [InlineData("an answer right or wrong", 1)]
    [InlineData("the second answer's time", 1)]
    [InlineData("the last answer's time", 1)]
    [InlineData("one answer fewer", 1)]
    public void A_test_is_the_same_only_when_time_type_length_and_answers_all_agree(string xChanged, int xAdded)
    {
        var winner = Records.With((0, 0));
        var (merged, added) = RecordMerge.Merge(winner, Changed(xChanged));
        Assert.Equal(xAdded, added);
        Assert.Equal(1 + xAdded, merged.historyData.Count);
        Assert.Same(winner.historyData[0], merged.historyData[0]);
    }

    [Fact]
    public void Tests_added_before_the_winners_are_followed_by_all_of_the_winners()
    {
        var winner = Records.With((10, 0), (30, 0));
        var (merged, added) = RecordMerge.Merge(winner, Records.With((0, 1), (10, 0)));
        Assert.Equal(1, added);
        Assert.Equal(["12/01/2026 8:00", "12/01/2026 8:10", "12/01/2026 8:30"], Records.Times(merged));
    }

    [Fact]
    public void Added_tests_go_in_time_order_and_unreadable_times_go_last()
    {
        var winner = Records.With((10, 0), (30, 0));
        winner.optionInt[2] = 1;
        var loser = Records.With((0, 1), (20, 2), (40, 3));
        loser.historyTime[2] = "not a time";
        var (merged, added) = RecordMerge.Merge(winner, loser);
        Assert.Equal(3, added);
        Assert.Equal(["12/01/2026 8:00", "12/01/2026 8:10", "12/01/2026 8:20", "12/01/2026 8:30", "not a time"], Records.Times(merged));
        Assert.Equal(1, merged.optionInt[2]);
        Assert.Equal(merged.historyData.Count, merged.historyResult.Count);
        // The winner's own lists are left as they were.
        Assert.Equal(2, winner.historyData.Count);
        Assert.Equal((60 + 60 + 120 + 300 + 750) * 1000L, RecordMerge.PlayedTimeMs(merged));
    }
}
