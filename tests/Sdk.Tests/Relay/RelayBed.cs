using System.Numerics;
using Engine;
using Facets;
using Sdk.Relay;

namespace Sdk.Tests.Relay;

/// <summary>A fresh engine with a headless window and the UI stage, the channel package installed afresh and a
/// listener that records every callback. Frames are stepped by the test on a manual clock.</summary>
public sealed class RelayBed : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;
    private const int ScreenWidth = 960;
    private const int ScreenHeight = 540;

    public RelayBed(RelayChannelSettings? settings = null)
    {
        Window.Open(ScreenWidth, ScreenHeight, "relay tests", resizable: false);
        Loop = new EngineLoop(Clock, window: Window);
        Stage.inst.SetSize(ScreenWidth, ScreenHeight);
        RelaySdk.Install(settings ?? new RelayChannelSettings { ChannelType = 12, HasExitDialog = true });
        Listener = new SceneObject("listener").AddComponent<RecordingListener>();
        RelaySdk.SetListener(Listener);
    }

    public ManualClock Clock { get; } = new();

    public HeadlessWindowBackend Window { get; } = new();

    public EngineLoop Loop { get; }

    public RecordingListener Listener { get; }

    /// <summary>The channel's dialog on top, or null when none shows.</summary>
    public Facets.Window? Dialog => GRoot.inst.GetTopWindow();

    public void Frame(double seconds = Frame60)
    {
        Clock.Advance(seconds);
        Loop.Step();
    }

    public void Frames(int count, double seconds = Frame60)
    {
        for (var i = 0; i < count; i++) Frame(seconds);
    }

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
        Vector2 point = target.LocalToGlobal(target.size / 2);
        Stage.inst.HandlePointer(point, Facets.TouchPhase.Began);
        Stage.inst.HandlePointer(point, Facets.TouchPhase.Ended);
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
