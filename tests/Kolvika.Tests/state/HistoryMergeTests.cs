namespace Kolvika.Tests;

public class HistoryMergeTests
{
    static PlayerData Record(int xData, int xTimes, int xResults)
    {
        var record = new PlayerData();
        for (int i = 0; i < xData; i++) record.historyData.Add([new AnsweredQuestion(1f + i, true)]);
        for (int i = 0; i < xTimes; i++) record.historyTime.Add($"12/0{1 + i}/2026 8:00");
        for (int i = 0; i < xResults; i++) record.historyResult.Add(new GameResult());
        return record;
    }

    // A damaged record whose three lists differ in length holds only the tests that all three have,
    // and a merge takes no more of it.
    [Theory]
    [InlineData(3, 2, 2, 2)]
    [InlineData(2, 3, 2, 2)]
    [InlineData(2, 2, 3, 2)]
    [InlineData(3, 3, 1, 1)]
    public void A_record_holds_as_many_tests_as_its_shortest_list(int xData, int xTimes, int xResults, int xTests)
    {
        var damaged = Record(xData, xTimes, xResults);
        Assert.Equal(xTests, HistoryMerge.Count(damaged));
        Assert.Equal(xTests, HistoryMerge.AddMissingTests(new PlayerData(), damaged));
    }
}
