using System.Globalization;

namespace Kolvika;

// Temporary: stands in for the record holder's history recording until it lands; an
// instance method of the same name takes precedence, and this file goes then.
internal static class PendingHistory
{
    public static void AddHistory(this GameControl xGc, List<AnsweredQuestion> xHistoryData)
    {
        xGc.HistoryData.Add(xHistoryData);
        xGc.HistoryTime.Add(xGc.Scene!.Services.LocalNow.ToString(GameControl.dateFormat, CultureInfo.InvariantCulture));
        xGc.HistoryResult.Add(new StandartAnalytics(xHistoryData, xGc.analyticsVersion, xGc.PlayType, xGc.PlayTime, xGc.playTimeRemain).GetGameResult());
        xGc.SaveData();
    }
}
