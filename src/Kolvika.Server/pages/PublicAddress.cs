using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kolvika.Server;

/// <summary>
/// The address the public pages are reached at: the PublicUrl setting, else the first address the server
/// listens on. Never the Host of a request, which the client writes.
/// </summary>
public static class PublicAddress
{
    /// <summary>The setting with its trailing slash gone; an error that says what it must be when it is no web address.</summary>
    public static string? Check(string? xSetting)
    {
        if (string.IsNullOrWhiteSpace(xSetting)) return null;
        if (!Uri.TryCreate(xSetting.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new OptionsException("Kolvika:PublicUrl is the address the pages are reached at, such as https://kolvika.example.org (http or https, no query)");
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    public static string Of(HttpContext xContext, ServerOptions xOptions)
    {
        if (xOptions.PublicUrl != null) return xOptions.PublicUrl;
        var listening = xContext.RequestServices.GetService<IServer>()?.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        if (listening == null || !Uri.TryCreate(listening.Replace("://*", "://localhost").Replace("://+", "://localhost"), UriKind.Absolute, out var uri))
            return ServerHost.DefaultUrl;
        var host = uri.Host is "0.0.0.0" or "[::]" ? "localhost" : uri.Host;
        return new UriBuilder(uri.Scheme, host, uri.Port).Uri.GetLeftPart(UriPartial.Authority);
    }
}
