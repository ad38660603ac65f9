using System.Net;
using System.Net.Http.Json;

/// <summary>
/// 200 wrong-password sign-ins for one name sent at once, spread over the server processes: how many
/// passwords the servers checked (answered 401) against the budget of 10, and how many were turned away (429).
/// </summary>
static class PasswordBurst
{
    const int Sent = 200;
    const int Budget = 10;

    public static async Task RunAsync(string xEngine, BenchOptions xOptions)
    {
        foreach (var processes in new[] { 1, xOptions.ProcessesOn(xEngine) }.Distinct())
        {
            await using var deployment = await Deployment.CreateAsync(xEngine, xOptions);
            var clients = new List<HttpClient>();
            for (int i = 0; i < processes; i++)
                clients.Add(await deployment.StartAsync($"burst-{i}", null, $"--Kolvika:WrongPasswordsPerMinute={Budget}"));
            await Players.JoinAsync(clients[0], "burst target");
            var answers = await Task.WhenAll(Enumerable.Range(0, Sent).Select(i =>
                clients[i % clients.Count].PostAsJsonAsync("/v1/sessions", new { name = "burst target", password = $"wrong guess {i}" })));
            int checkedCount = answers.Count(a => a.StatusCode == HttpStatusCode.Unauthorized);
            int refused = answers.Count(a => a.StatusCode == HttpStatusCode.TooManyRequests);
            Figures.Print(new
            {
                measure = "wrong-password-burst",
                engine = xEngine,
                processes,
                sent = Sent,
                budget = Budget,
                passwordsChecked = checkedCount,
                refused,
                other = Sent - checkedCount - refused,
            });
        }
    }
}
