namespace Kolvika;

// Temporary: stands in for the record holder's history recording until it lands; an
// instance method of the same name takes precedence, and this file goes then.
internal static class PendingHistory
{
    public static void AddHistory(this GameControl xGc, List<AnsweredQuestion> xAnswers) =>
        xGc.HistoryResult.Add(new StandartAnalytics(xAnswers, xGc.analyticsVersion, xGc.PlayType, xGc.PlayTime, xGc.playTimeRemain).GetGameResult());
}
