namespace Kolvika;

/// <summary>
/// One of the six test lengths: its time id (the record's <c>timeId</c>), its seconds, the suffix of its
/// text keys ("1" for <c>historyMinute1</c>, "125" for <c>historyMinute125</c>), its minutes as events and
/// texts write them, its leaderboard, its accuracy norms (most wrong answers for high, medium, low) and
/// the seconds between two signals of a Kraepelin sheet.
/// </summary>
public sealed record TestLength(int timeId, float seconds, string keySuffix, string minutes, string boardId,
    int tiankerHigh, int tiankerMedium, int tiankerLow, float kraepelinSignalSeconds)
{
    /// <summary>A text key of this length: <c>Key("historyMinute")</c> is <c>historyMinute125</c> for 12.5 minutes.</summary>
    public string Key(string xPrefix) => xPrefix + keySuffix;
}
