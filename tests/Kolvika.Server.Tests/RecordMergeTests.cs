namespace Kolvika.Server.Tests;

public sealed class RecordMergeTests
{
    [Fact]
    public void A_test_is_the_same_only_when_time_type_length_and_answers_all_agree()
    {
        var winner = Records.With((0, 0));
        var loser = Records.With((0, 0));
        Assert.Equal(0, RecordMerge.Merge(winner, loser).added);

        // Taken in the same minute, but another test: different answers, type or length.
        var answers = Records.With((0, 0));
        answers.historyData[0][3] = new AnsweredQuestion(answers.historyData[0][3].time, !answers.historyData[0][3].isTrue);
        var type = Records.With((0, 0));
        type.historyResult[0].resultInt[4] = 1;
        var length = Records.With((0, 0));
        length.historyResult[0].resultInt[3] = 1;
        foreach (var other in new[] { answers, type, length })
        {
            var (merged, added) = RecordMerge.Merge(winner, other);
            Assert.Equal(1, added);
            Assert.Equal(2, merged.historyData.Count);
            Assert.Same(winner.historyData[0], merged.historyData[0]);
        }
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
