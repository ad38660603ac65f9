using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The app's one link to the social network: initialises the client, logs in (silently at start
/// when the user had, or from the settings panel), keeps a few profile fields in the record at most
/// once a day, logs out, and shares the app's page.
/// </summary>
public sealed class FacebookGameManager : Behaviour
{
    const string ProfileQuery = "me?fields=id,name,first_name,last_name,gender,birthday,email";
    const int DownloadIntervalMinutes = 1440;

    public static FacebookGameManager? instance;

    /// <summary>The client it talks to; set by the scene.</summary>
    public ISocialClient client = null!;
    /// <summary>The link every share carries: the program's page, the same address the rating prompt opens.</summary>
    public string contentURL = Kolvika.Cards.ProgramPage.Address;
    public List<string> perms = new() { "public_profile", "email" };

    VoidDelegate? loginCallBack;
    VoidDelegate? shareCallBack;
    bool isCallFbActivate;

    /// <summary>Raised when the client has answered a login, whoever asked for it, and after a logout.</summary>
    public event Action? LoginChanged;

    static GameControl? Gc => GameControl.instance;

    /// <summary>Whether the client reports a logged-in user.</summary>
    public bool IsLoggedIn => client.IsInitialized && client.IsLoggedIn;

    protected override void Start()
    {
        if (instance != null && instance != this)
        {
            Destroy();
            return;
        }
        instance = this;
        if (client.IsInitialized)
        {
            CallFbActivate();
            InitCallBack();
        }
        else client.Init(InitCallBack, OnHideApp);
    }

    /// <summary>The start-up login check: silent, and only when the user chose to stay logged in.</summary>
    void InitCallBack()
    {
        if (!client.IsInitialized) return;
        CallFbActivate();
        if (Gc is { WantLoginFacebook: true } && !client.IsLoggedIn)
        {
            client.LogInWithReadPermissions(perms, _ =>
            {
                if (client.IsLoggedIn) DownloadUserData();
                LoginChanged?.Invoke();
            });
        }
    }

    void CallFbActivate()
    {
        if (isCallFbActivate || !client.IsInitialized) return;
        isCallFbActivate = true;
        client.ActivateApp();
    }

    /// <summary>While the client's screens cover the app its clock stands still.</summary>
    public void OnHideApp(bool xIsGameShown) => Clock.TimeScale = xIsGameShown ? 1f : 0f;

    public void CallFBLogin(VoidDelegate? xCallback)
    {
        loginCallBack = xCallback;
        if (!client.IsInitialized)
        {
            client.Init(() =>
            {
                if (client.IsInitialized) CallFBLogin(loginCallBack);
            }, OnHideApp);
            return;
        }
        if (client.IsLoggedIn) return;
        client.LogInWithReadPermissions(perms, _ =>
        {
            if (!client.IsLoggedIn)
            {
                LoginChanged?.Invoke();
                return;
            }
            DownloadUserData();
            var lan = TextManager.instance?.language;
            if (lan != null) Gc?.ShowPopupMessage(lan.homeFacebookMessageLogin);
            loginCallBack?.Invoke();
            LoginChanged?.Invoke();
        });
    }

    public void CallFBLogout()
    {
        client.LogOut();
        var lan = TextManager.instance?.language;
        if (lan != null) Gc?.ShowPopupMessage(lan.homeFacebookMessageLogout);
        LoginChanged?.Invoke();
    }

    /// <summary>Asks for the profile at most once per 1440 minutes; the time is kept before the answer comes.</summary>
    public void DownloadUserData()
    {
        var gc = Gc;
        if (gc == null) return;
        int now = gc.GetUnixTimeMinutes();
        // A stamp after now was made while the clock stood ahead (or is damaged): it holds nothing back once
        // the clock is right. In 64 bits, so that adding the interval never wraps round.
        long last = gc.FacebookLastDownloadTime;
        if (last <= now && last + DownloadIntervalMinutes >= now) return;
        client.API(ProfileQuery, "GET", new Dictionary<string, string>(), SaveUserData);
        gc.FacebookLastDownloadTime = now;
        gc.SaveData();
    }

    /// <summary>Stores the profile fields the answer has; a missing field keeps its stored value.</summary>
    public void SaveUserData(SocialGraphResult xResult)
    {
        var gc = Gc;
        var fields = xResult?.ResultDictionary;
        // An answer that carries an error instead of fields changes nothing.
        if (gc == null || fields == null) return;
        if (TryText(fields, "id", out var id)) gc.FacebookId = id;
        if (TryText(fields, "name", out var name)) gc.FacebookName = name;
        if (TryText(fields, "first_name", out var firstName)) gc.FacebookFirstName = firstName;
        if (TryText(fields, "last_name", out var lastName)) gc.FacebookLastName = lastName;
        if (TryText(fields, "gender", out var gender)) gc.FacebookGender = gender;
        if (TryText(fields, "birthday", out var birthday)) gc.FacebookBirthDay = birthday;
        if (TryText(fields, "email", out var email)) gc.FacebookEmail = email;
        gc.SaveData();
    }

    static bool TryText(IReadOnlyDictionary<string, object> xFields, string xKey, out string xText)
    {
        if (xFields.TryGetValue(xKey, out var value))
        {
            xText = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            return true;
        }
        xText = "";
        return false;
    }

    /// <summary>Shares the app's page; logs in first when needed. The callback runs when the dialog ends, whatever its outcome.</summary>
    public void CallFBShare(VoidDelegate? xCallback)
    {
        shareCallBack = xCallback;
        if (!client.IsInitialized)
        {
            client.Init(() =>
            {
                if (client.IsInitialized) CallFBShare(shareCallBack);
            }, OnHideApp);
            return;
        }
        if (!client.IsLoggedIn)
        {
            client.LogInWithReadPermissions(perms, _ =>
            {
                if (!client.IsLoggedIn) return;
                DownloadUserData();
                CallFBShare(shareCallBack);
            });
            return;
        }
        client.ShareLink(contentURL, "", "", null, _ => shareCallBack?.Invoke());
    }
}
