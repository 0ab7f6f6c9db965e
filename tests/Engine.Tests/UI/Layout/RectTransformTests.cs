/*
 * Tests the geometry of rect transforms and their place in the object hierarchy. The geometry
 * tests build small parent and child trees with NewRect, set anchors, pivots, sizes or offsets,
 * and read the derived position and Rect back at once, with no draw. Rect is measured from the
 * object's own pivot and LocalPosition from the parent's, so adding the two gives edges in the
 * parent's space. The remaining tests cover replacing a plain transform, cloning, and the messages
 * components receive, recorded by two listener behaviours.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly EngineBed _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Position and size follow from the anchors. In a 200 x 100 parent with a centred pivot, the
    /// bottom-left anchor lies at (-100, -50); adding the anchored position (5, 3) and taking off
    /// half the 20 x 10 size gives (-105, -52). Where the anchors are apart, the size is added to
    /// the distance between them, so stretch gives 200 + 20 = 220 by 110.
    /// </summary>
    [Theory]
    [InlineData("center", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, -5, -2, 20, 10)]
    [InlineData("bottom-left", 0f, 0f, 0f, 0f, 0.5f, 0.5f, 200, 100, -105, -52, 20, 10)]
    [InlineData("top-right", 1f, 1f, 1f, 1f, 0.5f, 0.5f, 200, 100, 95, 48, 20, 10)]
    [InlineData("stretch", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 200, 100, -105, -52, 220, 110)]
    [InlineData("bottom-stretch", 0f, 0f, 1f, 0f, 0.5f, 0.5f, 200, 100, -105, -52, 220, 10)]
    [InlineData("left-stretch", 0f, 0f, 0f, 1f, 0.5f, 0.5f, 200, 100, -105, -52, 20, 110)]
    [InlineData("center, top-left pivot", 0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 200, 100, 5, -7, 20, 10)]
    [InlineData("center", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 400, 300, -5, -2, 20, 10)]
    [InlineData("bottom-left", 0f, 0f, 0f, 0f, 0.5f, 0.5f, 400, 300, -205, -152, 20, 10)]
    [InlineData("top-right", 1f, 1f, 1f, 1f, 0.5f, 0.5f, 400, 300, 195, 148, 20, 10)]
    [InlineData("stretch", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 400, 300, -205, -152, 420, 310)]
    [InlineData("bottom-stretch", 0f, 0f, 1f, 0f, 0.5f, 0.5f, 400, 300, -205, -152, 420, 10)]
    [InlineData("left-stretch", 0f, 0f, 0f, 1f, 0.5f, 0.5f, 400, 300, -205, -152, 20, 310)]
    [InlineData("top-right, bottom-left pivot", 1f, 1f, 1f, 1f, 0f, 0f, 400, 300, 205, 153, 20, 10)]
    public void Anchor_presets_place_the_rectangle_in_parents_of_any_size(string preset, float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float parentWidth, float parentHeight, float x, float y, float width, float height)
    {
        var parent = NewRect("parent");
        parent.SizeDelta = new Vector2(parentWidth, parentHeight);
        var child = NewRect("child", parent);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.SizeDelta = new Vector2(20, 10);
        child.AnchoredPosition = new Vector2(5, 3);

        var inParent = new Rect(child.LocalPosition.X + child.Rect.X, child.LocalPosition.Y + child.Rect.Y, child.Rect.Width, child.Rect.Height);
        Assert.True(new Rect(x, y, width, height) == inParent, $"{preset}: {inParent}");
    }

    [Fact]
    public void A_parent_resize_relays_out_the_children_and_tells_their_components()
    {
        var parent = NewRect("parent");
        parent.SizeDelta = new Vector2(100, 100);
        var child = NewRect("child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        var grandchild = NewRect("grandchild", child);
        grandchild.AnchorMin = new Vector2(0, 0);
        grandchild.AnchorMax = new Vector2(0.5f, 1);
        grandchild.SizeDelta = Vector2.Zero;
        // Added after the set-up, so the earlier size changes are not counted.
        var heard = child.SceneObject.AddComponent<DimensionListener>();
        var pinned = NewRect("pinned", parent).SceneObject.AddComponent<DimensionListener>();

        parent.SizeDelta = new Vector2(300, 200);

        Assert.Equal(new Rect(-150, -100, 300, 200), child.Rect);
        // The anchors span the left half of the child, so the width is 150; the Rect starts at -75
        // because it is measured from the grandchild's own centre.
        Assert.Equal(new Rect(-75, -100, 150, 200), grandchild.Rect);
        // One resize must give one message, and the pinned child, whose size does not depend on
        // the parent, must get none.
        Assert.Equal(1, heard.Count);
        Assert.Equal(0, pinned.Count);
    }

    [Fact]
    public void Offsets_move_the_edges_and_keep_the_other_edge()
    {
        var parent = NewRect("parent");
        parent.SizeDelta = new Vector2(200, 100);
        var child = NewRect("child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -5);

        // OffsetMin was set first, so finding it unchanged shows that setting OffsetMax moved only
        // the far edge.
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -5), child.OffsetMax);
        // With stretched anchors the size delta is OffsetMax minus OffsetMin: -30 - 10 = -40 and
        // -5 - 20 = -25. That leaves 160 x 75 of the 200 x 100 parent.
        Assert.Equal(new Vector2(-40, -25), child.SizeDelta);
        var minCorner = new Vector2(child.LocalPosition.X + child.Rect.X, child.LocalPosition.Y + child.Rect.Y);
        Assert.Equal(new Vector2(-90, -30), minCorner);
        Assert.Equal(new Vector2(160, 75), child.Rect.Size);
    }

    [Fact]
    public void World_corners_follow_the_scale_and_position_above()
    {
        var root = NewRect("root");
        root.Pivot = Vector2.Zero;
        root.SizeDelta = new Vector2(400, 300);
        root.LocalScale = new Vector3(2, 2, 1);
        var child = NewRect("child", root);
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.Pivot = Vector2.Zero;
        child.AnchoredPosition = new Vector2(10, 20);
        child.SizeDelta = new Vector2(30, 40);
        var corners = new Vector3[4];

        child.GetWorldCorners(corners);

        // The corners run bottom-left, top-left, top-right, bottom-right. The child spans (10, 20)
        // to (40, 60) in the root, and the scale of 2 doubles that to (20, 40) and (80, 120).
        Assert.Equal([new Vector3(20, 40, 0), new Vector3(20, 120, 0), new Vector3(80, 120, 0), new Vector3(80, 40, 0)], corners);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_through_the_scale_above()
    {
        var root = NewRect("root");
        root.Pivot = Vector2.Zero;
        root.SizeDelta = new Vector2(400, 300);
        root.LocalScale = new Vector3(2, 2, 1);
        var child = NewRect("child", root);
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = new Vector2(50, 50);
        child.SizeDelta = new Vector2(20, 10);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new Vector2(110, 96), out var local));
        // The child's pivot lies at (50, 50) in the root, which is (100, 100) on screen. The point
        // is (10, -4) away from it, and dividing by the scale of 2 gives (5, -2).
        Assert.Equal(new Vector2(5, -2), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(child, new Vector2(81, 91)));
        // On screen the child covers x 80 to 120 and y 90 to 110, so 79 is just outside.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(child, new Vector2(79, 100)));
        // A scale of zero cannot be undone, so the conversion has to report failure instead of
        // returning a point.
        root.LocalScale = Vector3.Zero;
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new Vector2(110, 96), out _));
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position()
    {
        var parent = NewRect("parent");
        parent.SizeDelta = new Vector2(200, 100);
        var child = NewRect("child", parent);
        child.AnchorMin = child.AnchorMax = Vector2.One;
        child.LocalPosition = new Vector3(90, 40, 0);
        // The anchor is the parent's top-right corner, (100, 50) from its centre, so the position
        // (90, 40) lies (-10, -10) from it.
        Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);
    }

    [Fact]
    public void A_rect_transform_takes_the_place_of_the_transform_with_its_pose_and_hierarchy()
    {
        var parent = new SceneObject("parent");
        var sceneObject = new SceneObject("panel");
        sceneObject.Transform.SetParent(parent.Transform);
        var child = new SceneObject("child");
        child.Transform.SetParent(sceneObject.Transform);
        sceneObject.Transform.LocalScale = new Vector3(2, 2, 2);
        // Kept to check below that the old transform counts as destroyed.
        var plain = sceneObject.Transform;

        var rect = sceneObject.AddComponent<RectTransform>();

        Assert.Same(rect, sceneObject.Transform);
        Assert.Same(rect, sceneObject.GetComponent<RectTransform>());
        Assert.Same(rect, sceneObject.GetComponent<Transform>());
        Assert.Same(rect, child.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        Assert.Equal(new Vector3(2, 2, 2), rect.LocalScale);
        // The variable still holds the old object; the comparison is true because the engine's
        // equality treats a destroyed object as null.
        Assert.True(plain == null);
        // An object that already has a rect transform must refuse a second one.
        Assert.Throws<ArgumentException>(() => sceneObject.AddComponent<RectTransform>());
    }

    [Fact]
    public void Children_follow_a_parent_that_becomes_a_rect_transform_after_them()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child").AddComponent<RectTransform>();
        child.SetParent(parent.Transform, worldPositionStays: false);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        // Stretched anchors have nothing to span under a plain transform, so the size is the size
        // delta alone, here zero.
        Assert.Equal(Vector2.Zero, child.Rect.Size);

        parent.AddComponent<RectTransform>();

        // The new rect transform starts at 100 x 100 around its centre, and the stretched child
        // has to pick that up without being touched itself.
        Assert.Equal(new Rect(-50, -50, 100, 100), child.Rect);
    }

    [Fact]
    public void A_clone_keeps_the_rect_layout()
    {
        var parent = NewRect("parent");
        parent.SizeDelta = new Vector2(200, 100);
        var child = NewRect("child", parent);
        child.AnchorMin = new Vector2(0, 0.5f);
        child.SizeDelta = new Vector2(7, 9);

        var copy = EngineObject.Instantiate(parent.SceneObject);

        var copied = Assert.IsType<RectTransform>(copy.Transform.GetChild(0));
        Assert.Equal(child.AnchorMin, copied.AnchorMin);
        // Comparing the Rect as well shows that the copy is laid out like the source and does not
        // merely hold the same anchors.
        Assert.Equal(child.Rect, copied.Rect);
    }

    [Fact]
    public void Moving_an_object_tells_the_moved_subtree_and_both_parents()
    {
        var from = new SceneObject("from").AddComponent<HierarchyListener>();
        var to = new SceneObject("to").AddComponent<HierarchyListener>();
        var moved = new SceneObject("moved").AddComponent<HierarchyListener>();
        var below = new SceneObject("below").AddComponent<HierarchyListener>();
        moved.Transform.SetParent(from.Transform);
        below.Transform.SetParent(moved.Transform);
        // Building the tree already raised messages, so the lists are emptied to leave those of
        // the one move under test.
        foreach (var listener in new[] { from, to, moved, below }) listener.Heard.Clear();

        moved.Transform.SetParent(to.Transform);

        Assert.Equal(["children"], from.Heard);
        Assert.Equal(["children"], to.Heard);
        // Each list shows the order within one listener; the order between different listeners is
        // not checked.
        Assert.Equal(["before parent", "parent"], moved.Heard);
        Assert.Equal(["before parent", "parent"], below.Heard);
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        var rect = NewRect("r");
        Assert.Throws<ArgumentOutOfRangeException>(() => rect.SizeDelta = new Vector2(float.NaN, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => rect.AnchorMin = new Vector2(float.PositiveInfinity, 0));
        // A refused value must leave the previous one in place, here the 100 x 100 a new rect
        // transform starts with.
        Assert.Equal(new Vector2(100, 100), rect.SizeDelta);
    }

    private static RectTransform NewRect(string name, RectTransform? parent = null)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        // With worldPositionStays false the child keeps its local values under the new parent, not
        // its place in the world, so the tests start from known numbers.
        if (parent is not null) rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    private sealed class DimensionListener : EngineBehaviour
    {
        public int Count { get; private set; }

        /// <summary>
        /// Nothing in the class calls this; the engine delivers the message to a private method of
        /// this name, so renaming it would leave Count at 0.
        /// </summary>
        private void OnRectTransformDimensionsChange() => Count++;
    }

    /// <summary>
    /// Records message names in order of arrival. As in DimensionListener, the engine reaches the
    /// private methods by their names, which therefore must not change.
    /// </summary>
    private sealed class HierarchyListener : EngineBehaviour
    {
        public List<string> Heard { get; } = [];

        private void OnBeforeTransformParentChanged() => Heard.Add("before parent");

        private void OnTransformParentChanged() => Heard.Add("parent");

        private void OnTransformChildrenChanged() => Heard.Add("children");
    }
}
