namespace Kolvika;

/// <summary>
/// The social network as the app uses it. Every callback arrives later on the main thread,
/// never inside the call that asked for it.
/// </summary>
public interface ISocialClient
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>Starts the client; the hide callback gets false while the client's screens cover the app.</summary>
    void Init(VoidDelegate xOnInitComplete, Action<bool> xOnHideApp);
    /// <summary>The app-activation event.</summary>
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> xPermissions, Action<SocialResult> xCallback);
    void LogOut();
    /// <summary>A graph request such as "me?fields=id,name".</summary>
    void API(string xQuery, string xMethod, IReadOnlyDictionary<string, string> xFormData, Action<SocialGraphResult> xCallback);
    /// <summary>The share dialog for a link; the callback runs when the dialog ends, whatever its outcome.</summary>
    void ShareLink(string xContentUrl, string xTitle, string xDescription, string? xPhotoUrl, Action<SocialResult> xCallback);
}
