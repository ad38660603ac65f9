using System.Net;
using System.Text.Json;

namespace Kolvika.Server.Tests;

public sealed class LeaderboardTests
{
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Best_score_is_kept_and_a_retried_test_counts_once(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi");
        Assert.True(await Counted(await dewi.SubmitAsync(Player.OneMinute, "test-1", 50)));
        Assert.True(await Counted(await dewi.SubmitAsync(Player.OneMinute, "test-2", 70)));
        var bestAt = Own(await dewi.BoardAsync(Player.OneMinute)).GetProperty("time").GetString();
        Assert.True(await Counted(await dewi.SubmitAsync(Player.OneMinute, "test-3", 60)));
        // Equal to the best: the best keeps the time it was first reached.
        Assert.True(await Counted(await dewi.SubmitAsync(Player.OneMinute, "test-4", 70)));

        // The same test again, as a client that never saw the answer would send it: nothing changes.
        Assert.False(await Counted(await dewi.SubmitAsync(Player.OneMinute, "test-1", 50)));
        var reused = await dewi.SubmitAsync(Player.OneMinute, "test-1", 99);
        Assert.Equal(HttpStatusCode.Conflict, reused.StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await dewi.SubmitAsync(GPGSIds.leaderboard_highest_score_in_2_minutes, "test-1", 50)).StatusCode);

        var board = await dewi.BoardAsync(Player.OneMinute);
        Assert.Equal(1, board.GetProperty("players").GetInt32());
        var own = Own(board);
        Assert.Equal(70, own.GetProperty("score").GetInt32());
        Assert.Equal(1, own.GetProperty("rank").GetInt32());
        Assert.Equal(bestAt, own.GetProperty("time").GetString());
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", bestAt);
        Assert.Single(board.GetProperty("top").EnumerateArray());
        // Boards are apart: the other lengths know nothing of it.
        Assert.Equal(0, (await dewi.BoardAsync(GPGSIds.leaderboard_highest_score_in_60_minutes)).GetProperty("players").GetInt32());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Retries_sent_at_once_count_once(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi");
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => dewi.SubmitAsync(Player.OneMinute, "same-test", 42)));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        var counted = await Task.WhenAll(answers.Select(Counted));
        Assert.Equal(1, counted.Count(c => c));
    }

    [Theory]
    [InlineData(GPGSIds.leaderboard_highest_score_in_1_minute, 600, HttpStatusCode.OK)]
    [InlineData(GPGSIds.leaderboard_highest_score_in_1_minute, 601, HttpStatusCode.UnprocessableEntity)]
    [InlineData(GPGSIds.leaderboard_highest_score_in_125_minutes, 7500, HttpStatusCode.OK)]
    [InlineData(GPGSIds.leaderboard_highest_score_in_125_minutes, 7501, HttpStatusCode.UnprocessableEntity)]
    [InlineData(GPGSIds.leaderboard_highest_score_in_60_minutes, 36001, HttpStatusCode.UnprocessableEntity)]
    [InlineData(GPGSIds.leaderboard_highest_score_in_1_minute, -1, HttpStatusCode.BadRequest)]
    [InlineData("kolvika.best.3-minutes", 10, HttpStatusCode.NotFound)]
    [InlineData("KOLVIKA.BEST.1-MINUTE", 10, HttpStatusCode.NotFound)]
    public async Task Impossible_scores_and_unknown_boards_are_refused(string xBoard, int xScore, HttpStatusCode xExpected)
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        var dewi = await Player.JoinAsync(server, "Dewi");
        var response = await dewi.SubmitAsync(xBoard, "t1", xScore);
        Assert.Equal(xExpected, response.StatusCode);
        if (xExpected == HttpStatusCode.UnprocessableEntity) Assert.Contains("no person can reach", await Player.Detail(response));
        if (xExpected == HttpStatusCode.NotFound)
        {
            Assert.Contains("no leaderboard named", await Player.Detail(response));
            Assert.Equal(HttpStatusCode.NotFound, (await dewi.SendAsync(HttpMethod.Get, $"/v1/leaderboards/{xBoard}")).StatusCode);
        }
    }

    [Theory]
    [InlineData("{\"testId\": \"\", \"score\": 5}", HttpStatusCode.BadRequest, "testId")]
    [InlineData("{\"testId\": \"has space\", \"score\": 5}", HttpStatusCode.BadRequest, "testId")]
    [InlineData("{\"testId\": \"t1\"}", HttpStatusCode.BadRequest, "score")]
    [InlineData("[5]", HttpStatusCode.BadRequest, "JSON")]
    // A score must be a JSON integer: a lenient reader would take the text "600" for 600.
    [InlineData("{\"testId\": \"t1\", \"score\": \"600\"}", HttpStatusCode.UnprocessableEntity, "whole number")]
    [InlineData("{\"testId\": \"t1\", \"score\": 5.5}", HttpStatusCode.UnprocessableEntity, "whole number")]
    [InlineData("{\"testId\": \"t1\", \"score\": true}", HttpStatusCode.UnprocessableEntity, "whole number")]
    [InlineData("{\"testId\": \"t1\", \"score\": 99999999999}", HttpStatusCode.UnprocessableEntity, "whole number")]
    public async Task Malformed_submissions_are_refused(string xBody, HttpStatusCode xStatus, string xNamed)
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        var dewi = await Player.JoinAsync(server, "Dewi");
        var response = await dewi.SendAsync(HttpMethod.Post, $"/v1/leaderboards/{Player.OneMinute}/scores",
            new StringContent(xBody, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(xStatus, response.StatusCode);
        Assert.Contains(xNamed, await Player.Detail(response));
        Assert.Equal(0, (await dewi.BoardAsync(Player.OneMinute)).GetProperty("players").GetInt32());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Top_ten_and_own_rank_with_ties(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        // Twelve players; equal scores share a rank and the one who reached it first is listed first.
        int[] scores = [90, 80, 80, 70, 60, 60, 60, 50, 40, 30, 30, 20];
        var players = new List<Player>();
        for (int i = 0; i < scores.Length; i++)
        {
            var player = await Player.JoinAsync(server, $"Pemain {i:00}");
            Assert.True(await Counted(await player.SubmitAsync(Player.OneMinute, $"p{i}", scores[i])));
            players.Add(player);
        }
        var board = await players[11].BoardAsync(Player.OneMinute);
        var top = board.GetProperty("top").EnumerateArray().ToArray();
        Assert.Equal(10, top.Length);
        Assert.Equal([1, 2, 2, 4, 5, 5, 5, 8, 9, 10], top.Select(e => e.GetProperty("rank").GetInt32()));
        Assert.Equal(scores[..10], top.Select(e => e.GetProperty("score").GetInt32()));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"Pemain {i:00}"), top.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(12, board.GetProperty("players").GetInt32());
        Assert.Equal(12, Own(board).GetProperty("rank").GetInt32());
        Assert.Equal(20, Own(board).GetProperty("score").GetInt32());

        // The eleventh shares rank 10, outside the ten shown.
        Assert.Equal(10, Own(await players[10].BoardAsync(Player.OneMinute)).GetProperty("rank").GetInt32());
        Assert.Equal(5, Own(await players[6].BoardAsync(Player.OneMinute)).GetProperty("rank").GetInt32());

        // A better score moves a player up; top asks for fewer.
        Assert.True(await Counted(await players[11].SubmitAsync(Player.OneMinute, "p11-again", 85)));
        var three = await players[11].BoardAsync(Player.OneMinute, 3);
        Assert.Equal(["Pemain 00", "Pemain 11", "Pemain 01"], three.GetProperty("top").EnumerateArray().Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(2, Own(three).GetProperty("rank").GetInt32());

        // Someone who never played has no rank.
        var newcomer = await Player.JoinAsync(server, "Baru");
        Assert.Equal(JsonValueKind.Null, (await newcomer.BoardAsync(Player.OneMinute)).GetProperty("own").ValueKind);
        foreach (var bad in new[] { "0", "101", "abc", "-1" })
            Assert.Equal(HttpStatusCode.BadRequest, (await newcomer.SendAsync(HttpMethod.Get, $"/v1/leaderboards/{Player.OneMinute}?top={bad}")).StatusCode);
    }

    [Fact]
    public async Task The_six_boards_are_listed_with_their_limits()
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        var dewi = await Player.JoinAsync(server, "Dewi");
        var boards = await Player.Json(await dewi.SendAsync(HttpMethod.Get, "/v1/leaderboards"));
        Assert.Equal([600, 1200, 3000, 7500, 13500, 36000], boards.EnumerateArray().Select(b => b.GetProperty("maxScore").GetInt32()));
    }

    static JsonElement Own(JsonElement xBoard) => xBoard.GetProperty("own");

    static async Task<bool> Counted(HttpResponseMessage xResponse)
    {
        Assert.Equal(HttpStatusCode.OK, xResponse.StatusCode);
        return (await Player.Json(xResponse)).GetProperty("counted").GetBoolean();
    }
}
