using System.Text.Json;

/// <summary>Each figure the bench measures: one JSON object a line, {"measure": ..., "engine": ..., ...}, for tables and scripts alike.</summary>
static class Figures
{
    static readonly JsonSerializerOptions json = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    public static void Print(object xFigure) => Console.WriteLine(JsonSerializer.Serialize(xFigure, json));

    public static double Round(double xValue, int xDigits = 2) => Math.Round(xValue, xDigits);

    public static double Percentile(IReadOnlyCollection<double> xValues, double xPercent)
    {
        if (xValues.Count == 0) return double.NaN;
        var sorted = xValues.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(xPercent / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
