using System.Text.Json;

namespace Kolvika;

/// <summary>
/// The games server this data folder uses and its sign-in token, in "games-server.json" beside the
/// record (never inside it, so a cloud copy carries no token). Readable by this user only.
/// </summary>
public sealed class GamesServerSettings
{
    public const string fileName = "games-server.json";

    public string? server { get; set; }
    public string? token { get; set; }

    public static string PathIn(string xDataFolder) => Path.Combine(xDataFolder, fileName);

    /// <summary>
    /// A games server address as the user gives it: http or https with a host, and https unless the
    /// server is on this computer, since a password crosses it. Null otherwise, with the reason
    /// (to follow the address as the caller shows it).
    /// </summary>
    public static Uri? ParseServer(string xText, out string? xError)
    {
        xError = null;
        if (!Uri.TryCreate(xText.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            xError = "is not a games server address such as https://games.example.org or http://127.0.0.1:5080";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            xError = "would send the password unencrypted: use https for a server on another computer";
            return null;
        }
        // Relative request paths are resolved under the address as given.
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    /// <summary>The server this data folder was last pointed at, if any.</summary>
    public static Uri? Remembered(string xDataFolder) =>
        Load(xDataFolder).server is { } server ? ParseServer(server, out _) : null;

    /// <summary>The settings in the folder; empty ones when there are none or they cannot be read.</summary>
    public static GamesServerSettings Load(string xDataFolder)
    {
        try
        {
            if (RegularFile.ReadAllBytes(PathIn(xDataFolder)) is not { } bytes) return new GamesServerSettings();
            return JsonSerializer.Deserialize<GamesServerSettings>(bytes) ?? new GamesServerSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return new GamesServerSettings();
        }
    }

    /// <summary>Writes the settings, or removes the file when there is nothing to keep; false when it could not.</summary>
    public bool Save(string xDataFolder)
    {
        var path = PathIn(xDataFolder);
        try
        {
            if (server == null && token == null)
            {
                File.Delete(path);
                return true;
            }
            RegularFile.Replace(path, stream => JsonSerializer.Serialize(stream, this), xUserOnly: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
