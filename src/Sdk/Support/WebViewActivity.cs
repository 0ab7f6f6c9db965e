using Engine;

namespace Sdk.Support;

/// <summary>
/// The desktop stand-in of the support library's web view: pages open in the system browser. Where none opens (no
/// opener, or it gives up) the page's address is shown in a dialog, so the button the player pressed does something
/// visible.
/// </summary>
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
        var opener = Browser.Open(address);
        if (opener is null)
        {
            PageAddressDialog.ShowFor(address.AbsoluteUri);
            return;
        }
        // xdg-open and its kin answer only once they have tried; a failure comes back to the main thread as the dialog.
        _ = opener.WaitForExitAsync().ContinueWith(_ =>
        {
            var failed = opener.ExitCode != 0;
            opener.Dispose();
            if (!failed) return;
            EngineLog.LogWarning($"[Support] The browser could not open {address.AbsoluteUri}.");
            MainThreadContext.Instance.Post(_ => PageAddressDialog.ShowFor(address.AbsoluteUri), null);
        }, TaskScheduler.Default);
    }
}
