/*
 * Sets up the players that measures sign in and submit scores with, over the server's HTTP
 * interface. JoinAsync must come first, because its token is what SubmitAsync sends; a refused
 * request in either throws and ends the measure.
 */
using System.Net.Http.Json;
using System.Text.Json;

/// <summary>Accounts for a measure, made through the interface as a player makes them.</summary>
static class Players
{
    public const string Password = "bench password";

    /// <summary>Registers and signs in a player; answers the token.</summary>
    public static async Task<string> JoinAsync(HttpClient xHttp, string xName)
    {
        (await xHttp.PostAsJsonAsync("/v1/accounts", new { name = xName, password = Password })).EnsureSuccessStatusCode();
        var session = await xHttp.PostAsJsonAsync("/v1/sessions", new { name = xName, password = Password });
        session.EnsureSuccessStatusCode();
        return (await session.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
    }

    /// <summary>
    /// The token goes out as a bearer header on this one request, so many players can share one
    /// HttpClient without mixing up who is signed in.
    /// </summary>
    public static async Task SubmitAsync(HttpClient xHttp, string xToken, string xBoard, string xTestId, int xScore)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/leaderboards/{xBoard}/scores") { Content = JsonContent.Create(new { testId = xTestId, score = xScore }) };
        request.Headers.Authorization = new("Bearer", xToken);
        (await xHttp.SendAsync(request)).EnsureSuccessStatusCode();
    }
}
