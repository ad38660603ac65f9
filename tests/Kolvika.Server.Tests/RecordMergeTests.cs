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

    // What the server keeps beside a stored copy, so that a write that keeps every stored test reads none of
    // the stored bytes: each test's key and its answers (a damaged entry's missing answers not counted).
    [Fact]
    public void The_tests_kept_beside_a_copy_count_each_tests_answers_and_come_back_from_their_bytes()
    {
        var record = Records.With((0, 0), (5, 2));
        Records.Add(record, 9, 1, xAnswers: 300);
        record.historyData[1][7] = null!;
        var tests = RecordMerge.Tests(record);
        Assert.Equal([40, 39, 300], tests.Select(t => t.Answers));
        Assert.Equal(3, tests.Select(t => t.Key).Distinct().Count());
        Assert.Equal(tests, RecordMerge.TestsOf(RecordMerge.TestBytes(tests)));
        Assert.Equal(60, RecordMerge.TestBytes(tests).Length);
    }

    // The losing side of a merge is read for only the tests the winner lacks, each once however often the loser holds it.
    [Fact]
    public void Only_the_wanted_tests_are_taken_each_once_in_the_records_order()
    {
        var loser = Records.With((0, 0), (10, 1), (20, 2));
        Records.Add(loser, 10, 1);
        var keys = RecordMerge.Tests(loser).Select(t => t.Key).ToArray();
        var part = RecordMerge.Only(loser, new HashSet<UInt128> { keys[2], keys[1] });
        Assert.Equal(["12/01/2026 8:10", "12/01/2026 8:20"], Records.Times(part));
        Assert.Equal(part.historyTime.Count, part.historyData.Count);
        Assert.Equal(part.historyTime.Count, part.historyResult.Count);
        Assert.Empty(RecordMerge.Only(loser, new HashSet<UInt128>()).historyData);
    }

    // A merge is refused on the size its answers alone must take: never more than the program's writer makes, and close to it.
    [Theory]
    [InlineData(20, 300)]
    [InlineData(3, 3000)]
    public void The_least_bytes_of_a_record_are_at_most_what_the_writer_makes_and_near_it(int xTests, int xAnswers)
    {
        var record = Records.With();
        long empty = Records.Bytes(record).Length;
        for (int i = 0; i < xTests; i++) Records.Add(record, i, i % 6, xAnswers);
        long least = RecordMerge.LeastBytes((long)xTests * xAnswers);
        long written = Records.Bytes(record).Length;
        // What tests of many answers add to an empty record: all of the least, and not much more than it.
        Assert.InRange(least, (written - empty) * 0.6, written - empty);
    }

    [Fact]
    public void A_merge_that_adds_nothing_answers_the_winner_itself()
    {
        var winner = Records.With((0, 0), (10, 1));
        var (merged, added) = RecordMerge.Merge(winner, Records.With((10, 1)));
        Assert.Equal(0, added);
        Assert.Same(winner, merged);
    }
}
