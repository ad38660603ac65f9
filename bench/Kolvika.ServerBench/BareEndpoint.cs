using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

/// <summary>
/// ASP.NET Core answering constant JSON of a board's shape at every path, with nothing behind it: the
/// ceiling the server's own rate is measured against.
/// </summary>
static class BareEndpoint
{
    public static async Task<int> RunAsync(string xUrl)
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(xUrl);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        var app = builder.Build();
        var body = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new
        {
            board = "bare",
            players = 64,
            top = Enumerable.Range(1, 10).Select(i => new { rank = i, name = $"rate player {i:00}", score = 600 - i, time = "2026-12-26T00:00:00Z" }),
            own = new { rank = 5, name = "rate player 05", score = 595, time = "2026-12-26T00:00:00Z" },
        });
        app.MapGet("/{**path}", () => Results.Bytes(body, "application/json"));
        await app.RunAsync();
        return 0;
    }
}
