/*
 * Drives the back-key handling of the InitKestrel component frame by frame: a key goes down on the
 * bed's window, one frame of a sixtieth of a second runs, and the UI root's top window shows
 * whether the exit dialog opened. The constructor turns the exit dialog on in the build settings
 * before it creates RelayMain.
 */
using Engine;
using Facets;
using Kestrel.HotFix.Host;
using Kestrel.Services;
using Kestrel.Services.Telemetry;
using Kestrel.Settings;
using Kestrel.Tests.Fixtures;
using Sdk.Relay;

namespace Kestrel.Tests.HotFix.Host;

public sealed class InitKestrelBackKeyTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order, so the level is read before any loader exists. Creating a
    /// loader changes it, and Dispose puts it back.
    /// </summary>
    private readonly LogLevel _filter = EngineLog.FilterLevel;
    private readonly KestrelBed _bed = new(window: (960, 540));

    public InitKestrelBackKeyTests()
    {
        BuildSettings.Current = new BuildSettings { RelayHasExitDialog = true };
        RelayMain.Create();
    }

    public void Dispose()
    {
        AssetBundle.DecryptionKey = null;
        RelaySdk.Install(new RelayChannelSettings());
        EngineLog.FilterLevel = _filter;
        _bed.Dispose();
    }

    [Fact]
    public void The_back_key_opens_the_channels_exit_flow_in_the_frame_it_goes_down()
    {
        new SceneObject("InitKestrel").AddComponent<InitKestrel>();
        Step();
        // A frame without a key shows no window, so the dialog seen later comes from the press.
        Assert.Null(GRoot.inst.GetTopWindow());

        _bed.Window!.PressKey(KeyCode.Escape);
        Step();

        Assert.Equal("RelayExitDialog", GRoot.inst.GetTopWindow()?.GetType().Name);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void The_back_key_leaves_a_showing_ad_to_itself_until_it_closes()
    {
        new SceneObject("InitKestrel").AddComponent<InitKestrel>();
        AdCenter.inst.OnAdAction(AdCenter.OnAdShow, null);

        _bed.Window!.PressKey(KeyCode.Escape);
        Step();
        Assert.Null(GRoot.inst.GetTopWindow());

        AdCenter.inst.OnAdAction(AdCenter.OnAdClosed, null);
        _bed.Window!.PressKey(KeyCode.Escape);
        Step();
        Assert.Equal("RelayExitDialog", GRoot.inst.GetTopWindow()?.GetType().Name);
    }

    private void Step() => _bed.Frame(1.0 / 60);
}
