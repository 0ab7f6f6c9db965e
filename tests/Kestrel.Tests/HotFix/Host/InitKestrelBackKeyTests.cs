using Engine;
using Facets;
using Kestrel.HotFix.Host;
using Kestrel.Services;
using Kestrel.Settings;
using Sdk.Relay;

namespace Kestrel.Tests.HotFix.Host;

public sealed class InitKestrelBackKeyTests : IDisposable
{
    private readonly BuildSettings _settings = BuildSettings.Current;
    private readonly LogLevel _filter = EngineLog.FilterLevel;
    private readonly HeadlessWindowBackend _window = new();
    private readonly ManualClock _clock = new();
    private readonly EngineLoop _loop;

    public InitKestrelBackKeyTests()
    {
        BuildSettings.Current = new BuildSettings { RelayHasExitDialog = true };
        _window.Open(960, 540, "back key", resizable: false);
        _loop = new EngineLoop(_clock, null, _window);
        RelayMain.Create();
    }

    public void Dispose()
    {
        GRoot.inst.GetTopWindow()?.Dispose();
        InitKestrel.ResetForTests();
        AssetBundle.DecryptionKey = null;
        RelaySdk.Install(new RelayChannelSettings());
        BuildSettings.Current = _settings;
        EngineLog.FilterLevel = _filter;
        _loop.Shutdown();
    }

    [Fact]
    public void The_back_key_opens_the_channels_exit_flow_in_the_frame_it_goes_down()
    {
        new SceneObject("InitKestrel").AddComponent<InitKestrel>();
        Step();
        Assert.Null(GRoot.inst.GetTopWindow());

        _window.PressKey(KeyCode.Escape);
        Step();

        Assert.Equal("RelayExitDialog", GRoot.inst.GetTopWindow()?.GetType().Name);
        Assert.False(Application.IsQuitRequested);
    }

    private void Step()
    {
        _clock.Advance(1.0 / 60);
        _loop.Step();
    }
}
