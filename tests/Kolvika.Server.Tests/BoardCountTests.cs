using System.Net;

namespace Kolvika.Server.Tests;

/// <summary>
/// Ranks and the player count come from the board's count of players per score, kept beside each best:
/// after every kind of move they must answer what the bests themselves say.
/// </summary>
public sealed class BoardCountTests
{
    // Submissions in order ("B50": player B scores 50), then each player's expected rank, in name order.
    public static readonly TheoryData<string, string, string> Cases = new()
    {
        { "one player", "A50", "1" },
        { "a tie shares a rank and the next skips", "A50 B50 C40", "1 1 3" },
        { "a better score moves past the others", "A60 B50 C40 C70", "2 3 1" },
        { "a better score moves into a tie", "A60 B50 B60 C10", "1 1 3" },
        { "a best moves out of a tie", "A50 B50 C50 B55", "2 1 2" },
        { "a lower or equal score moves nothing", "A60 B50 A40 A60 B10", "1 2" },
        { "every best moves, to the top in turn", "A10 B20 C30 A40 B50 C60", "3 2 1" },
        { "a tie at the bottom after moves", "A30 B20 C20 A10 D20", "1 2 2 2" },
    };

    public static IEnumerable<object[]> CasesOnEngines() =>
        ((IEnumerable<object[]>)Engines.All).SelectMany(e => ((IEnumerable<object[]>)Cases).Select(c => new[] { e[0], c[0], c[1], c[2] }));

    [Theory, MemberData(nameof(CasesOnEngines))]
    public async Task Rank_and_count_follow_every_move(string xEngine, string xCase, string xSubmissions, string xRanks)
    {
        _ = xCase;
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var players = new SortedDictionary<string, Player>(StringComparer.Ordinal);
        int n = 0;
        foreach (var step in xSubmissions.Split(' '))
        {
            var name = step[..1];
            if (!players.TryGetValue(name, out var player)) players[name] = player = await Player.JoinAsync(server, "Pemain " + name);
            Assert.Equal(HttpStatusCode.OK, (await player.SubmitAsync(Player.OneMinute, $"t{n++}", int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture))).StatusCode);
        }
        var ranks = new List<int>();
        foreach (var player in players.Values)
        {
            var board = await player.BoardAsync(Player.OneMinute);
            Assert.Equal(players.Count, board.GetProperty("players").GetInt32());
            var own = board.GetProperty("own");
            ranks.Add(own.GetProperty("rank").GetInt32());
            // The top list ranks from the rows themselves: the two must agree.
            var listed = board.GetProperty("top").EnumerateArray().Single(e => e.GetProperty("name").GetString() == own.GetProperty("name").GetString());
            Assert.Equal(own.GetProperty("rank").GetInt32(), listed.GetProperty("rank").GetInt32());
        }
        Assert.Equal(xRanks, string.Join(' ', ranks));
        // The counts hold nothing the bests do not.
        var database = (Database)server.Services.GetService(typeof(Database))!;
        var drift = await database.ReadAsync(c => Database.ScalarAsync(c, null,
            "SELECT COUNT(*) FROM score_counts s WHERE s.players <> (SELECT COUNT(*) FROM best_scores b WHERE b.board = s.board AND b.score = s.score)",
            CancellationToken.None), CancellationToken.None);
        Assert.Equal(0L, Convert.ToInt64(drift, System.Globalization.CultureInfo.InvariantCulture));
    }

    // A server keeps a board's top and counts between reads: a board read after every move, on this server and
    // on another one on the same database (whose copy is older), answers what the bests say at that moment.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task A_board_read_between_moves_on_either_server_answers_the_bests_of_that_moment(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        using var other = xEngine == Engines.Postgres ? server.SecondServer() : server.Client();
        var here = new Dictionary<string, Player>();
        var there = new Dictionary<string, Player>();
        var bests = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int n = 0;
        foreach (var step in "A50 B50 C40 C70 B55 A70 D10 B80".Split(' '))
        {
            var name = step[..1];
            int score = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (!here.TryGetValue(name, out var player))
            {
                here[name] = player = await Player.JoinAsync(server, "Pemain " + name);
                there[name] = new Player(other, player.Name, player.Password);
                Assert.Equal(HttpStatusCode.OK, (await there[name].SignInAsync()).StatusCode);
            }
            // Moves are made on both servers in turn, so each one's copy of the board falls behind the other's.
            var mover = n % 2 == 0 ? player : there[name];
            Assert.Equal(HttpStatusCode.OK, (await mover.SubmitAsync(Player.OneMinute, $"t{n++}", score)).StatusCode);
            bests[name] = Math.Max(bests.GetValueOrDefault(name), score);
            foreach (var reader in new[] { here, there })
                foreach (var (who, best) in bests)
                {
                    var board = await reader[who].BoardAsync(Player.OneMinute);
                    Assert.Equal(bests.Count, board.GetProperty("players").GetInt32());
                    Assert.Equal(best, board.GetProperty("own").GetProperty("score").GetInt32());
                    Assert.Equal(1 + bests.Values.Count(v => v > best), board.GetProperty("own").GetProperty("rank").GetInt32());
                    var top = board.GetProperty("top").EnumerateArray().Select(e => e.GetProperty("score").GetInt32());
                    Assert.Equal(bests.Values.OrderDescending(), top);
                }
        }
    }

    // Many players raising their bests at once on one board: the counts stay exact (and no transaction
    // waits on another in a circle).
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Counts_stay_exact_under_submissions_at_once(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var players = new List<Player>();
        for (int i = 0; i < 6; i++) players.Add(await Player.JoinAsync(server, $"Pemain {i}"));
        var random = new Random(7);
        var plan = players.SelectMany((p, i) => Enumerable.Range(0, 8).Select(k => (p, test: $"p{i}-{k}", score: random.Next(1, 40)))).ToList();
        var answers = await Task.WhenAll(plan.Select(s => s.p.SubmitAsync(Player.OneMinute, s.test, s.score)));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        var bests = players.Select(p => plan.Where(s => s.p == p).Max(s => s.score)).ToList();
        for (int i = 0; i < players.Count; i++)
        {
            var board = await players[i].BoardAsync(Player.OneMinute);
            Assert.Equal(players.Count, board.GetProperty("players").GetInt32());
            Assert.Equal(bests[i], board.GetProperty("own").GetProperty("score").GetInt32());
            Assert.Equal(1 + bests.Count(b => b > bests[i]), board.GetProperty("own").GetProperty("rank").GetInt32());
        }
    }

    // A board's GET reads the caller's best in the round trip of its token check: each token answers its own
    // player, and a token signed out on one server is refused by a board's GET on the other at once.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task A_boards_get_answers_the_tokens_own_player_and_refuses_a_signed_out_token_on_either_server(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        using var other = xEngine == Engines.Postgres ? server.SecondServer() : server.Client();
        var dewi = await Player.JoinAsync(server, "Dewi");
        var budi = await Player.JoinAsync(server, "Budi");
        var cita = await Player.JoinAsync(server, "Cita");
        Assert.Equal(HttpStatusCode.OK, (await dewi.SubmitAsync(Player.OneMinute, "d1", 30)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await budi.SubmitAsync(Player.OneMinute, "b1", 50)).StatusCode);
        var dewiThere = new Player(other, dewi.Name, dewi.Password) { Token = dewi.Token };
        var budiThere = new Player(other, budi.Name, budi.Password) { Token = budi.Token };
        foreach (var (player, name, score, rank) in new[] { (dewi, "Dewi", 30, 2), (dewiThere, "Dewi", 30, 2), (budi, "Budi", 50, 1), (budiThere, "Budi", 50, 1) })
        {
            var own = (await player.BoardAsync(Player.OneMinute)).GetProperty("own");
            Assert.Equal((name, score, rank), (own.GetProperty("name").GetString(), own.GetProperty("score").GetInt32(), own.GetProperty("rank").GetInt32()));
        }
        // No best on the board yet: no own entry, and the board's count as it is.
        var citas = await cita.BoardAsync(Player.OneMinute);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, citas.GetProperty("own").ValueKind);
        Assert.Equal(2, citas.GetProperty("players").GetInt32());

        Assert.Equal(HttpStatusCode.NoContent, (await dewi.SendAsync(HttpMethod.Delete, "/v1/sessions/current")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await dewiThere.SendAsync(HttpMethod.Get, $"/v1/leaderboards/{Player.OneMinute}")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await dewi.SendAsync(HttpMethod.Get, $"/v1/leaderboards/{Player.OneMinute}")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await dewi.SendAsync(HttpMethod.Get, $"/v1/leaderboards/{Player.OneMinute}", xToken: Tokens.NewToken())).StatusCode);
        Assert.Equal(50, (await budiThere.BoardAsync(Player.OneMinute)).GetProperty("own").GetProperty("score").GetInt32());
    }
}
