/*
 * Tests how a web address travels from the game to the system's opener, and what the player gets
 * when that fails. The browser searches only the test's temporary folder, so no real browser
 * starts; WriteOpener puts a script there that records its arguments. WebViewActivity.Browser is
 * static, so tests that replace it rely on Dispose to put the former one back.
 */
using System.Diagnostics;
using Engine;
using Sdk.Support;
using Sdk.Tests.Relay;

namespace Sdk.Tests.Support;

public sealed class WebViewActivityTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrel-browser-").FullName;
    private readonly SystemBrowser _previous = WebViewActivity.Browser;

    public WebViewActivityTests() => SupportStandIns.Register(new SupportOptions());

    public void Dispose()
    {
        WebViewActivity.Browser = _previous;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Besides foreign schemes, the rows hold a path without a host and an empty string, which are
    /// refused with the same message.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("/chat/h5/v6/index.html")]
    [InlineData("")]
    public void Addresses_other_than_http_and_https_are_refused_through_the_bridge(string url)
    {
        WebViewActivity.Browser = new SystemBrowser([_folder]);
        // With a working opener in place, the missing output file points to the refusal and not to
        // a lack of anything to launch.
        var opener = WriteOpener();
        var activity = new AndroidClass(AndroidBridge.EnginePlayerClass).GetStatic<AndroidObject>("currentActivity");

        var error = Assert.Throws<AndroidBridgeException>(() =>
            new AndroidClass(SupportStandIns.WebViewActivityClass).CallStatic("StartWebView", activity, url));

        Assert.Contains("only http and https", error.Message);
        Assert.False(File.Exists(opener.Output));
    }

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_untouched_by_a_shell()
    {
        // The opener is a shell script, so on Windows the test ends here and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var opener = WriteOpener();
        var trap = Path.Combine(_folder, "trap");
        // $IFS stands for the blank an address cannot hold; any shell on the way would run these.
        var url = $"http://127.0.0.1:16310/chat?a=1&b=$(touch$IFS{trap});touch$IFS{trap}&c='x'";

        using var process = new SystemBrowser([_folder]).Open(new Uri(url));

        Assert.NotNull(process);
        process.WaitForExit();
        // The script writes one line per argument, so a single line equal to the address shows
        // that it was neither split nor changed.
        Assert.Equal(new Uri(url).AbsoluteUri + "\n", File.ReadAllText(opener.Output));
        Assert.False(File.Exists(trap));
    }

    [Fact]
    public void Without_an_opener_the_address_is_logged_for_the_user()
    {
        var logged = new List<string>();
        void Record(LogLevel level, string text) => logged.Add(text);
        EngineLog.MessageLogged += Record;
        try
        {
            // No opener was written, so the search finds nothing; Open then returns null and does
            // not throw.
            var process = new SystemBrowser([_folder]).Open(new Uri("https://example.com/help?q=1"));

            Assert.Null(process);
            Assert.Contains(logged, text => text.Contains("https://example.com/help?q=1"));
        }
        finally
        {
            EngineLog.MessageLogged -= Record;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Where_no_browser_opens_the_address_is_shown_to_copy(bool openerFails)
    {
        using var bed = new RelayBed();
        WebViewActivity.Browser = new SystemBrowser([_folder]);
        // xdg-open's answer when the desktop has nothing to open the address with.
        if (openerFails) WriteOpener("exit 3");
        const string Url = "http://127.0.0.1:16310/chat/h5/v6/index.html?sysnum=1";

        WebViewActivity.StartWebView(new object(), Url);
        // A failing opener is known to have failed only once its process ends, so frames run until
        // the dialog appears and not for a fixed number.
        bed.Engine.FramesUntil(() => bed.Dialog is not null);

        Assert.Equal(Url, bed.Text("address"));
        bed.Click("copyBtn");
        Assert.Equal(Url, Clipboard.Text);
        bed.Click("closeBtn");
        Assert.Null(bed.Dialog);
    }

    [Fact]
    public void An_opener_that_succeeds_shows_nothing()
    {
        using var bed = new RelayBed();
        WebViewActivity.Browser = new SystemBrowser([_folder]);
        var opener = WriteOpener();

        WebViewActivity.StartWebView(new object(), "https://example.com/help");
        // The output file proves that the opener ran; the ten frames after it give an unwanted
        // dialog time to show up.
        bed.Engine.FramesUntil(() => File.Exists(opener.Output));
        bed.Frames(10);

        Assert.Null(bed.Dialog);
    }

    // A stand-in for xdg-open that writes each argument it gets on a line of its own.
    private (string Path, string Output) WriteOpener(string lastLine = "")
    {
        var output = Path.Combine(_folder, "opened.txt");
        // The file must carry the command name that the browser looks for on this platform, or it
        // would not be found.
        var script = Path.Combine(_folder, OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        // The last line decides the exit code: "exit 3" makes the opener fail, while an empty line
        // leaves the result of the loop.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{output}'; done\n{lastLine}\n");
        // The script can't be started without the execute bit, and setting Unix modes is not
        // supported on Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return (script, output);
    }
}
