namespace Kolvika;

/// <summary>What the share panel saves: one stored test (its card and detailed report) or the progress page (its report).</summary>
public sealed class ShareSubject
{
    /// <summary>Set by the page the share panel opens from: the result and detailed result pages, and the progress page.</summary>
    public static ShareSubject? current;

    public readonly int historyIndex;
    public readonly bool progress;
    public readonly int type;
    public readonly int time;

    ShareSubject(int xHistoryIndex, bool xProgress, int xType, int xTime)
    {
        historyIndex = xHistoryIndex;
        progress = xProgress;
        type = xType;
        time = xTime;
    }

    public static ShareSubject Test(int xHistoryIndex) => new(xHistoryIndex, false, -1, -1);

    /// <summary>The progress page with the history's filters (-1 for all).</summary>
    public static ShareSubject Progress(int xType, int xTime) => new(-1, true, xType, xTime);
}
