/*
 * Throws from a child's DrawContent while its clipping parent is being drawn, and checks that the
 * exception reaches the caller and the frame can still be ended.
 */
using Engine;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Drawing;

public sealed class FailingChildTests : IDisposable
{
    private readonly UiBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_child_that_fails_to_draw_inside_a_clipping_component_does_not_break_the_frame()
    {
        var panel = new GComponent { overflow = OverflowType.Hidden };
        panel.SetSize(200, 100);
        panel.AddChild(new Failing());
        GRoot.inst.AddChild(panel);

        // The frame is begun and ended by hand because the bed's Draw would leave at the exception
        // without reaching EndFrame.
        _bed.Backend.BeginFrame(Color.Black);
        Assert.Throws<InvalidOperationException>(() => Stage.inst.Draw(_bed.Backend));
        // With the clip still pushed the backend would refuse to end the frame.
        _bed.Backend.EndFrame();
    }

    private sealed class Failing : GObject
    {
        private protected override void DrawContent(DrawContext context) => throw new InvalidOperationException("broken on purpose");
    }
}
