using System.Globalization;
using System.Text;
using System.Text.Json;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The social network as a desktop user really has it: signing in is giving the name that goes with
/// what one shares (kept in the data folder with a random id made once), and sharing is copying the
/// link or opening a network's web share page in the browser.
/// </summary>
public sealed class DesktopSocialClient : ISocialClient
{
    public const string FileName = "socialProfile.json";

    readonly IPlatformServices services;
    readonly Action<Action> post;
    readonly PanelSocialLogin loginPanel;
    readonly PanelSocialShare sharePanel;
    Action<bool>? onHideApp;
    Action<SocialResult>? loginCallback;
    Action<SocialResult>? shareCallback;

    string id = "";
    string name = "";
    bool loggedIn;

    /// <param name="xPost">Runs an answer later on the main thread.</param>
    public DesktopSocialClient(IPlatformServices xServices, Action<Action> xPost, PanelSocialLogin xLoginPanel, PanelSocialShare xSharePanel)
    {
        services = xServices;
        post = xPost;
        loginPanel = xLoginPanel;
        sharePanel = xSharePanel;
    }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => IsInitialized && loggedIn;
    public string ProfileId => id;
    public string ProfileName => name;
    public int ActivationEvents { get; private set; }

    string FilePath => Path.Combine(services.DataPath, FileName);

    public void Init(VoidDelegate xOnInitComplete, Action<bool> xOnHideApp)
    {
        onHideApp = xOnHideApp;
        if (!IsInitialized) Load();
        post(() =>
        {
            IsInitialized = true;
            xOnInitComplete?.Invoke();
        });
    }

    // Nothing leaves the computer: the activation is only counted.
    public void ActivateApp() => ActivationEvents++;

    public void LogInWithReadPermissions(IReadOnlyList<string> xPermissions, Action<SocialResult> xCallback)
    {
        loginCallback = xCallback;
        if (loginPanel.IsOpen) return;
        string prefill = name.Length > 0 ? name : PanelSocialLogin.CleanName(services.AccountFullName);
        onHideApp?.Invoke(false);
        loginPanel.Open(prefill, LoginEnded);
    }

    void LoginEnded(bool xConfirmed, string xName)
    {
        if (xConfirmed)
        {
            name = xName;
            if (id.Length == 0) id = NewId();
            loggedIn = true;
            Save();
        }
        onHideApp?.Invoke(true);
        var callback = loginCallback;
        loginCallback = null;
        post(() => callback?.Invoke(xConfirmed ? SocialResult.succeeded : SocialResult.cancelled));
    }

    public void LogOut()
    {
        // The id and the name stay, so the next sign-in is the same person with the name filled in.
        loggedIn = false;
        Save();
    }

    public void API(string xQuery, string xMethod, IReadOnlyDictionary<string, string> xFormData, Action<SocialGraphResult> xCallback)
    {
        SocialGraphResult answer;
        if (!IsLoggedIn) answer = SocialGraphResult.Failed("not logged in");
        else if (!xQuery.StartsWith("me", StringComparison.Ordinal) || xMethod != "GET") answer = SocialGraphResult.Failed("unsupported request");
        else answer = new SocialGraphResult(Profile(RequestedFields(xQuery)));
        post(() => xCallback?.Invoke(answer));
    }

    static HashSet<string>? RequestedFields(string xQuery)
    {
        int at = xQuery.IndexOf("fields=", StringComparison.Ordinal);
        if (at < 0) return null;
        var list = xQuery[(at + 7)..].Split('&')[0];
        return new HashSet<string>(list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
    }

    /// <summary>The fields the user gave: the id, the name and its two parts; the rest are absent.</summary>
    Dictionary<string, object> Profile(HashSet<string>? xWanted)
    {
        var (first, last) = SplitName(name);
        var all = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["id"] = id,
            ["name"] = name,
            ["first_name"] = first,
            ["last_name"] = last,
        };
        if (xWanted == null) return all;
        var answer = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in all) if (xWanted.Contains(key)) answer[key] = value;
        return answer;
    }

    /// <summary>The first word is the first name, the rest the last name (empty for a single name).</summary>
    public static (string first, string last) SplitName(string xName)
    {
        int space = xName.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? (xName, "") : (xName[..space], xName[(space + 1)..]);
    }

    public void ShareLink(string xContentUrl, string xTitle, string xDescription, string? xPhotoUrl, Action<SocialResult> xCallback)
    {
        if (!SocialShareLinks.IsWebLink(xContentUrl))
        {
            post(() => xCallback?.Invoke(SocialResult.failed));
            return;
        }
        shareCallback = xCallback;
        if (sharePanel.IsOpen) return;
        sharePanel.Open(xContentUrl, IsLoggedIn ? name : "", ShareEnded);
    }

    void ShareEnded(SocialResult xResult)
    {
        var callback = shareCallback;
        shareCallback = null;
        post(() => callback?.Invoke(xResult));
    }

    string NewId()
    {
        var b = new StringBuilder(16);
        for (int i = 0; i < 4; i++) b.Append(services.RandomRange(0, 0x10000).ToString("x4", CultureInfo.InvariantCulture));
        return b.ToString();
    }

    // ---- the profile file ----

    void Load()
    {
        try
        {
            if (RegularFile.ReadAllBytes(FilePath, services.Files) is not { } bytes) return;
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return;
            id = Text(root, "id");
            name = PanelSocialLogin.CleanName(Text(root, "name"));
            loggedIn = root.TryGetProperty("loggedIn", out var l) && l.ValueKind == JsonValueKind.True && id.Length > 0 && name.Length > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            // An unreadable profile only means signing in again.
            id = name = "";
            loggedIn = false;
        }
    }

    static string Text(JsonElement xRoot, string xName)
    {
        if (!xRoot.TryGetProperty(xName, out var v) || v.ValueKind != JsonValueKind.String) return "";
        try
        {
            return v.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            // An escape that names half of a character is no text.
            return "";
        }
    }

    void Save()
    {
        try
        {
            RegularFile.Replace(FilePath, file =>
            {
                using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
                json.WriteStartObject();
                json.WriteString("id", id);
                json.WriteString("name", name);
                json.WriteBoolean("loggedIn", loggedIn);
                json.WriteEndObject();
            }, services.Files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Not written: this run still knows the profile, and the record keeps its fields.
        }
    }
}
