namespace Kolvika;

/// <summary>
/// A games service that is told which test a score belongs to, so that a submission sent again after
/// a lost answer is not counted twice.
/// </summary>
public interface ITestScoreReporter
{
    void ReportTestScore(long xScore, string xLeaderboardId, string xTestId, Action<bool> xDone);
}
