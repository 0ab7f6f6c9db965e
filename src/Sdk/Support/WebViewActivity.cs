namespace Sdk.Support;

/// <summary>The desktop stand-in of the support library's web view: pages open in the system browser.</summary>
public static class WebViewActivity
{
    /// <summary>The browser the pages open in; tests point it at an opener of their own.</summary>
    internal static SystemBrowser Browser { get; set; } = SystemBrowser.FromPath();

    /// <summary>Opens <paramref name="url"/> for the user of <paramref name="activity"/>. Only absolute http and https
    /// addresses are opened; anything else is refused with <see cref="ArgumentException"/>, as a web view would not
    /// load it.</summary>
    public static void StartWebView(object activity, string url)
    {
        ArgumentNullException.ThrowIfNull(activity);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
            throw new ArgumentException($"StartWebView opens only http and https addresses, not '{url}'.", nameof(url));
        Browser.Open(address);
    }
}
