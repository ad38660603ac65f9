namespace Kolvika.Server;

/// <summary>The six leaderboards, one per test length, by the program's own ids.</summary>
public static class Boards
{
    /// <summary>No person answers more than this many questions a second for a whole test.</summary>
    public const int MaxAnswersPerSecond = 10;

    public sealed record Board(string Id, int TimeId, int TestSeconds)
    {
        public int MaxScore => TestSeconds * MaxAnswersPerSecond;
    }

    public static readonly IReadOnlyList<Board> All =
        TestLengths.All.Select(l => new Board(l.boardId, l.timeId, (int)l.seconds)).ToArray();

    public static Board? Find(string? xId) => All.FirstOrDefault(b => string.Equals(b.Id, xId, StringComparison.Ordinal));
}
