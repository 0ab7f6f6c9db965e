/*
 * Checks which launcher windows go down with the component that opens the first scene. One frame
 * lets the component run, then Destroy and a second frame tear it down, and window instances
 * captured beforehand are tested for disposal.
 */
using Engine;
using Facets;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;
using Kestrel.Tests.Launcher.Windows;
using MessageBox = Kestrel.Launcher.Windows.MessageBox;

namespace Kestrel.Tests.Launcher;

public sealed class DownLoadUITests : IDisposable
{
    private readonly WindowBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // Tearing the first scene down disposes the start-up's own windows; the update window and the notice board stay.
    [Fact]
    public void Destroying_the_first_scene_component_disposes_the_start_up_windows_and_leaves_the_others()
    {
        var carrier = new SceneObject("DownLoadUI");
        carrier.AddComponent<DownLoadUI>();
        _bed.Frame();
        // The instances are captured before the teardown because `inst` hands out a new message
        // box afterwards, so reading it later would test the wrong object.
        Window[] disposed =
            [MessageBox.inst, PrivacyAgreementDialog.inst, PrivacyContentDialog.inst, HealthHintWindow.inst, AgeHintWindow.inst];
        Window[] kept = [UIDownLoadWindow.inst, NoticeWindow.inst];

        EngineObject.Destroy(carrier);
        _bed.Frame();

        Assert.All(disposed, window => Assert.True(window.isDisposed, window.GetType().Name));
        Assert.All(kept, window => Assert.False(window.isDisposed, window.GetType().Name));
        Assert.NotSame(disposed[0], MessageBox.inst);
        Assert.Same(kept[0], UIDownLoadWindow.inst);
    }
}
