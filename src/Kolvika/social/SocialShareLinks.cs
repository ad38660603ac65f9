namespace Kolvika;

/// <summary>The web share pages of the two social networks the program's users share on most.</summary>
public static class SocialShareLinks
{
    /// <summary>Facebook's sharer page for a link.</summary>
    public static string Facebook(string xLink) =>
        "https://www.facebook.com/sharer/sharer.php?u=" + Uri.EscapeDataString(xLink);

    /// <summary>WhatsApp's link that opens a chat with the text and the link filled in.</summary>
    public static string WhatsApp(string xText, string xLink) =>
        "https://wa.me/?text=" + Uri.EscapeDataString(xText.Length == 0 ? xLink : xText + " " + xLink);

    /// <summary>Whether a link is an absolute http or https address with a host: nothing else goes to the browser.</summary>
    public static bool IsWebLink(string? xLink) =>
        Uri.TryCreate(xLink, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
