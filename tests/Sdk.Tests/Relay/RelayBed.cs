using Engine;
using Facets;
using Sdk.Relay;

namespace Sdk.Tests.Relay;

/// <summary>A fresh engine with a headless window and the UI stage, the channel package installed afresh and a
/// listener that records every callback. Frames are stepped by the test on a manual clock.</summary>
public sealed class RelayBed : IDisposable
{
    public const double Frame60 = EngineBed.Frame60;
    private const int ScreenWidth = 960;
    private const int ScreenHeight = 540;

    public RelayBed(RelayChannelSettings? settings = null)
    {
        Stage.inst.SetSize(ScreenWidth, ScreenHeight);
        RelaySdk.Install(settings ?? new RelayChannelSettings { ChannelType = 12, HasExitDialog = true });
        Listener = new SceneObject("listener").AddComponent<RecordingListener>();
        RelaySdk.SetListener(Listener);
    }

    public EngineBed Engine { get; } = new(window: (ScreenWidth, ScreenHeight));

    public ManualClock Clock => Engine.Clock;

    public HeadlessWindowBackend Window => Engine.Window!;

    public EngineLoop Loop => Engine.Loop;

    public RecordingListener Listener { get; }

    /// <summary>The channel's dialog on top, or null when none shows.</summary>
    public Facets.Window? Dialog => GRoot.inst.GetTopWindow();

    public void Frame(double seconds = Frame60) => Engine.Frame(seconds);

    public void Frames(int count, double seconds = Frame60) => Engine.Frames(count, seconds);

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(float seconds) => Frames((int)Math.Ceiling(seconds / Frame60) + 1);

    /// <summary>Initialises the package and waits for its answer.</summary>
    public void Initialise()
    {
        RelaySdk.Init();
        Seconds(RelaySdk.InitDelaySeconds);
        Frame();
    }

    /// <summary>Presses and releases the pointer over the named child of the top dialog, then runs a frame.</summary>
    public void Click(string childName)
    {
        var dialog = Dialog ?? throw new InvalidOperationException("No dialog is showing.");
        var target = dialog.contentPane!.GetChild(childName) ?? throw new InvalidOperationException($"The dialog has no {childName}.");
        Engine.Tap(target.LocalToGlobal(target.size / 2));
        Frame();
    }

    /// <summary>Presses the backspace key <paramref name="count"/> times, a frame each.</summary>
    public void Erase(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Window.PressKey(KeyCode.Backspace);
            Frame();
        }
    }

    public string? Text(string childName) => Dialog?.contentPane?.GetChild(childName)?.text;

    public void Dispose()
    {
        RelaySdk.Install(new RelayChannelSettings());
    }
}
