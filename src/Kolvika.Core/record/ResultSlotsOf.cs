namespace Kolvika;

/// <summary>Reaches a result's slots by name: <c>result.Slots().totalTrue</c>.</summary>
public static class ResultSlotsOf
{
    /// <summary>The named slots of a stored result, which may be damaged or missing.</summary>
    public static ResultSlots Slots(this GameResult? xResult) => new(xResult);
}
