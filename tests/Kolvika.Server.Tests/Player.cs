/*
 * Wraps the server's HTTP interface so that tests can act as a named user. A Player is created
 * with a client and credentials, registers, and then signs in, which stores the token that
 * SendAsync attaches to later requests. Methods that return the raw response leave the status to
 * the test, so refusals can be tested too; JoinAsync, BoardAsync and GetSaveAsync assert success
 * themselves.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Kolvika.Server.Tests;

/// <summary>One person using the server through its HTTP interface.</summary>
public sealed class Player(HttpClient xClient, string xName, string xPassword)
{
    public const string OneMinute = GPGSIds.leaderboard_highest_score_in_1_minute;
    public const string SaveName = "kolvika_data1";

    public string Name => xName;
    public string Password => xPassword;
    /// <summary>
    /// Null until a sign-in succeeds. A failed sign-in leaves the earlier token in place.
    /// </summary>
    public string? Token { get; set; }
    public HttpClient Client => xClient;

    /// <summary>Registers and signs in.</summary>
    public static async Task<Player> JoinAsync(ServerUnderTest xServer, string xName, string xPassword = "kata sandi rahasia")
    {
        // The checks make a failed setup stop here, before the test goes on with a player who has
        // no token.
        var player = new Player(xServer.Client(), xName, xPassword);
        var registered = await player.RegisterAsync();
        Assert.Equal(HttpStatusCode.Created, registered.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await player.SignInAsync()).StatusCode);
        return player;
    }

    public Task<HttpResponseMessage> RegisterAsync() =>
        xClient.PostAsJsonAsync("/v1/accounts", new { name = xName, password = xPassword });

    /// <summary>
    /// xOtherPassword is tried for this call only; the player's own password stays as it was.
    /// </summary>
    public async Task<HttpResponseMessage> SignInAsync(string? xOtherPassword = null)
    {
        var response = await xClient.PostAsJsonAsync("/v1/sessions", new { name = xName, password = xOtherPassword ?? xPassword });
        // The body is already buffered, so the caller can still read the returned response.
        if (response.IsSuccessStatusCode) Token = (await Json(response)).GetProperty("token").GetString();
        return response;
    }

    public Task<HttpResponseMessage> SendAsync(HttpMethod xMethod, string xPath, HttpContent? xContent = null, string? xToken = null)
    {
        var request = new HttpRequestMessage(xMethod, xPath) { Content = xContent };
        // A token passed in wins over the stored one; with neither, the request goes out without
        // authorization. Passing null therefore does not make a signed-in player anonymous. The
        // header is set on the request and not on the client, which players may share.
        if ((xToken ?? Token) is { } token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return xClient.SendAsync(request);
    }

    public Task<HttpResponseMessage> SubmitAsync(string xBoard, string xTestId, int xScore) =>
        SendAsync(HttpMethod.Post, $"/v1/leaderboards/{xBoard}/scores", JsonContent.Create(new { testId = xTestId, score = xScore }));

    public async Task<JsonElement> BoardAsync(string xBoard, int? xTop = null)
    {
        // Without xTop the parameter is left out, so the server decides how many rows to return.
        var response = await SendAsync(HttpMethod.Get, $"/v1/leaderboards/{xBoard}" + (xTop is { } top ? $"?top={top}" : ""));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await Json(response);
    }

    /// <summary>
    /// The description is escaped because its default holds spaces, slashes and colons. The save
    /// itself travels as the raw body.
    /// </summary>
    public Task<HttpResponseMessage> PutSaveAsync(byte[] xData, long xBaseVersion, string xDescription = "Kolvika data Saved at 12/23/2026 10:00:00 PM") =>
        SendAsync(HttpMethod.Put, $"/v1/saves/{SaveName}/data?baseVersion={xBaseVersion}&description={Uri.EscapeDataString(xDescription)}",
            new ByteArrayContent(xData) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } });

    public async Task<PlayerData> GetSaveAsync()
    {
        var response = await SendAsync(HttpMethod.Get, $"/v1/saves/{SaveName}/data");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Parses the downloaded bytes with SaveFileReader, so a save that arrives but cannot be
        // read fails here with the reader's own error.
        var read = SaveFileReader.Read(await response.Content.ReadAsByteArrayAsync());
        Assert.True(read.Succeeded, read.Error);
        return read.Record!;
    }

    public static async Task<JsonElement> Json(HttpResponseMessage xResponse)
    {
        var text = await xResponse.Content.ReadAsStringAsync();
        // Clone detaches the element from its JsonDocument, so it stays valid by itself. A body
        // that is not JSON throws here.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>The detail of an error answer.</summary>
    public static async Task<string> Detail(HttpResponseMessage xResponse) =>
        (await Json(xResponse)).GetProperty("detail").GetString() ?? "";
}
