/*
 * Plays the social network for tests: a call is counted or recorded at once, and its answer goes
 * to the post action given to the constructor, which decides when it runs. The answer fields
 * choose the outcome, and never returns before anything is posted, so the callback stays silent.
 */
namespace Kolvika.Tests;

/// <summary>A social network that answers as the test says: succeed, fail, cancel, or never; always on a later frame.</summary>
public sealed class ScriptedSocialClient : ISocialClient
{
    public enum Answer { succeed, fail, cancel, never }

    readonly Action<Action> post;

    public ScriptedSocialClient(Action<Action> xPost) => post = xPost;

    public Answer init = Answer.succeed;
    public Answer login = Answer.succeed;
    public Answer share = Answer.succeed;
    public Answer graph = Answer.succeed;
    public Dictionary<string, object> profile = new()
    {
        ["id"] = "10229",
        ["name"] = "Budi Santoso",
        ["first_name"] = "Budi",
        ["last_name"] = "Santoso",
        ["email"] = "budi@example.com",
    };

    /// <summary>
    /// Settable from outside, so a test can begin as already initialised or logged in.
    /// </summary>
    public bool IsInitialized { get; set; }
    public bool IsLoggedIn { get; set; }
    public int InitCalls { get; private set; }
    public int ActivateCalls { get; private set; }
    public int LoginCalls { get; private set; }
    public int LogoutCalls { get; private set; }
    public List<string> Queries { get; } = new();
    public List<string> SharedLinks { get; } = new();
    public List<IReadOnlyList<string>> Permissions { get; } = new();
    public Action<bool>? HideApp { get; private set; }

    public void Init(VoidDelegate xOnInitComplete, Action<bool> xOnHideApp)
    {
        InitCalls++;
        HideApp = xOnHideApp;
        // Only never is settled here; the posted action reads init again, so changing it from
        // succeed to fail before that frame changes the outcome.
        if (init == Answer.never) return;
        post(() =>
        {
            // Set before the callback, which runs after a failure too and carries no result, so
            // this flag is what tells the two apart.
            if (init == Answer.succeed) IsInitialized = true;
            xOnInitComplete();
        });
    }

    public void ActivateApp() => ActivateCalls++;

    public void LogInWithReadPermissions(IReadOnlyList<string> xPermissions, Action<SocialResult> xCallback)
    {
        LoginCalls++;
        // Copied, so a caller that reuses its list can't alter the record.
        Permissions.Add(xPermissions.ToArray());
        // Held in a local, so a test may script the next login while this one is pending.
        var answer = login;
        if (answer == Answer.never) return;
        post(() =>
        {
            if (answer == Answer.succeed) IsLoggedIn = true;
            xCallback(Result(answer));
        });
    }

    public void LogOut()
    {
        LogoutCalls++;
        IsLoggedIn = false;
    }

    public void API(string xQuery, string xMethod, IReadOnlyDictionary<string, string> xFormData, Action<SocialGraphResult> xCallback)
    {
        Queries.Add(xMethod + " " + xQuery);
        var answer = graph;
        if (answer == Answer.never) return;
        // Built at the call from a copy of the profile, so later edits don't reach a pending
        // answer; cancel counts as a failure here.
        var result = answer == Answer.succeed ? new SocialGraphResult(new Dictionary<string, object>(profile)) : SocialGraphResult.Failed("scripted failure");
        post(() => xCallback(result));
    }

    public void ShareLink(string xContentUrl, string xTitle, string xDescription, string? xPhotoUrl, Action<SocialResult> xCallback)
    {
        SharedLinks.Add(xContentUrl);
        var answer = share;
        if (answer == Answer.never) return;
        post(() => xCallback(Result(answer)));
    }

    static SocialResult Result(Answer xAnswer) => xAnswer switch
    {
        Answer.succeed => SocialResult.succeeded,
        Answer.cancel => SocialResult.cancelled,
        _ => SocialResult.failed,
    };
}
