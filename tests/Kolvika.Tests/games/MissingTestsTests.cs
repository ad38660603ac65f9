namespace Kolvika.Tests.Services;

using static GameRecords;

/// <summary>The merge of a cloud record and this computer's: which tests count as the same, and where the others go.</summary>
public sealed class MissingTestsTests
{
    static readonly Test one = new(0, 20, "12/11/2026 7:30");

    /// <summary>A record of <see cref="one"/>, built anew (no object shared with another), changed in one field.</summary>
    static PlayerData Changed(string xField)
    {
        var record = Record(one);
        var answers = record.historyData[0];
        switch (xField)
        {
            case "nothing": break;
            case "time": record.historyTime[0] = "12/11/2026 7:31"; break;
            case "type": record.historyResult[0].resultInt[4] = 1; break;
            case "length": record.historyResult[0].resultInt[3] = 1; break;
            case "an answer right or wrong": answers[3] = new AnsweredQuestion(answers[3].time, !answers[3].isTrue); break;
            case "an answer's time": answers[3] = new AnsweredQuestion(answers[3].time + 0.25f, answers[3].isTrue); break;
            case "one answer fewer": answers.RemoveAt(answers.Count - 1); break;
            case "an answer missing": answers[3] = null!; break;
            case "no answer list": record.historyData[0] = null!; break;
            default: throw new ArgumentOutOfRangeException(nameof(xField));
        }
        return record;
    }

    [Theory]
    [InlineData("nothing", "nothing", 0)]
    // Another test, though taken in the same minute: it differs in one field only, and is kept.
    [InlineData("nothing", "time", 1)]
    [InlineData("nothing", "type", 1)]
    [InlineData("nothing", "length", 1)]
    [InlineData("nothing", "an answer right or wrong", 1)]
    [InlineData("nothing", "an answer's time", 1)]
    [InlineData("nothing", "one answer fewer", 1)]
    // A damaged record's test without an answer, or without its list, is the same test only as one damaged alike.
    [InlineData("nothing", "an answer missing", 1)]
    [InlineData("an answer missing", "nothing", 1)]
    [InlineData("an answer missing", "an answer missing", 0)]
    [InlineData("nothing", "no answer list", 1)]
    [InlineData("no answer list", "nothing", 1)]
    [InlineData("no answer list", "no answer list", 0)]
    public void A_test_is_the_same_only_when_time_type_length_and_every_answer_agree(string xAdopted, string xLocal, int xAdded)
    {
        var adopted = Changed(xAdopted);
        var kept = adopted.historyData[0];
        Assert.Equal(xAdded, GPSavedGame.AddMissingTests(adopted, Changed(xLocal)));
        Assert.Equal(1 + xAdded, adopted.historyData.Count);
        Assert.Equal(1 + xAdded, adopted.historyResult.Count);
        Assert.Same(kept, adopted.historyData[0]);
    }

    [Theory]
    // After the last adopted test that is not later: one at the same time goes after it.
    [InlineData(new[] { "12/11/2026 8:00", "12/11/2026 9:00" }, "12/11/2026 8:00", 1)]
    [InlineData(new[] { "12/11/2026 8:00", "12/11/2026 9:00" }, "12/11/2026 8:30", 1)]
    [InlineData(new[] { "12/11/2026 8:00", "12/11/2026 9:00" }, "12/11/2026 7:00", 0)]
    [InlineData(new[] { "12/11/2026 8:00", "12/11/2026 9:00" }, "12/11/2026 9:30", 2)]
    // Times that cannot be read: earlier than every readable one means before the first of those;
    // among none readable, or with no readable time of its own, at the end.
    [InlineData(new[] { "garbled", "12/11/2026 9:00" }, "12/11/2026 7:00", 1)]
    [InlineData(new[] { "garbled", "garbled too" }, "12/11/2026 7:00", 2)]
    [InlineData(new[] { "12/11/2026 8:00", "12/11/2026 9:00" }, "garbled", 2)]
    public void A_missing_test_goes_after_the_last_adopted_test_that_is_not_later(string[] xAdoptedTimes, string xTime, int xAt)
    {
        var adopted = Record(xAdoptedTimes.Select((t, i) => new Test(1, 30 + i, t)).ToArray());
        var local = Record(new Test(0, 20, xTime));
        Assert.Equal(1, GPSavedGame.AddMissingTests(adopted, local));
        Assert.Same(local.historyData[0], adopted.historyData[xAt]);
        Assert.Same(local.historyResult[0], adopted.historyResult[xAt]);
        Assert.Equal(xTime, adopted.historyTime[xAt]);
        Assert.Equal(xAdoptedTimes, adopted.historyTime.Where((_, i) => i != xAt));
    }
}
