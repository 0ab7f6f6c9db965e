/*
 * Checks how scene objects are found, reparented, cloned and kept across scene loads. Each test
 * builds a small hierarchy on a fresh engine bed and asserts on the outcome directly, without
 * running a frame. The nested types at the end carry the fields that cloning must copy, remap,
 * share or leave out.
 */
using System.Numerics;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Objects;

public sealed class HierarchyAndCloningTests
{
    private readonly EngineBed _engine = new();

    [Fact]
    public void Objects_are_found_by_name_path_and_tag_and_inactive_ones_only_where_asked()
    {
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel") { Tag = "Menu" };
        var button = new SceneObject("Button", typeof(Marker));
        panel.Transform.SetParent(canvas.Transform);
        button.Transform.SetParent(panel.Transform);

        Assert.Same(button, SceneObject.Find("Button"));
        Assert.Same(button, SceneObject.Find("Canvas/Panel/Button"));
        Assert.Same(button, SceneObject.Find("/Canvas/Panel/Button"));
        // A leading slash anchors the path at a scene root. Panel sits below Canvas, so this path
        // matches nothing.
        Assert.Null(SceneObject.Find("/Panel/Button"));
        Assert.Same(panel, SceneObject.FindWithTag("Menu"));
        Assert.Same(button.Transform, canvas.Transform.Find("Panel/Button"));

        // Turning the panel off makes the button inactive in the hierarchy too. The scene-wide
        // search then skips it, whereas Transform.Find follows child names regardless of the
        // active state.
        panel.SetActive(false);
        Assert.Null(SceneObject.Find("Button"));
        Assert.Same(button.Transform, canvas.Transform.Find("Panel/Button"));
        Assert.Null(canvas.GetComponentInChildren<Marker>());
        Assert.NotNull(canvas.GetComponentInChildren<Marker>(includeInactive: true));
        // The search starts at the button itself. Button and panel are both inactive now, so the
        // first transform that counts is the canvas.
        Assert.Same(canvas.Transform, button.GetComponentInParent<Transform>());
        // With inactive objects included the order is button, panel, canvas, which puts the panel
        // at index 1.
        Assert.Same(panel.Transform, button.GetComponentsInParent<Transform>(includeInactive: true)[1]);
        Assert.Same(button.GetComponent<Marker>(), button.GetComponent("Marker"));
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_told_otherwise()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = new SceneObject("child");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform);
        // To stay at world x = 1 below a parent at x = 10, the child's local x has to become 1 -
        // 10 = -9.
        Assert.Equal(new Vector3(-9, 2, 3), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.Position);

        // Without keeping the world position, the local -9 is carried over unchanged and becomes
        // the world x once there is no parent.
        child.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal(new Vector3(-9, 2, 3), child.Transform.Position);
        Assert.Contains(child, SceneManager.ActiveScene.GetRootObjects());
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Fact]
    public void Cloning_copies_the_hierarchy_components_and_serialised_fields_and_remaps_inner_references()
    {
        var outside = new SceneObject("outside");
        var original = new SceneObject("enemy") { Tag = "Enemy" };
        var weapon = new SceneObject("weapon");
        weapon.Transform.SetParent(original.Transform);
        var stats = original.AddComponent<Stats>();
        stats.health = 7;
        stats.names = ["a", "b"];
        stats.loot = new Loot { gold = 3 };
        stats.weapon = weapon;
        stats.target = outside;
        stats.Secret = 11;
        stats.notSerialised = 5;
        stats.Enabled = false;

        var copy = EngineObject.Instantiate(original);
        var copied = copy.GetComponent<Stats>()!;

        Assert.Equal("enemy(Clone)", copy.Name);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(7, copied.health);
        Assert.Equal(["a", "b"], copied.names);
        Assert.NotSame(stats.names, copied.names);
        Assert.Equal(3, copied.loot!.gold);
        Assert.NotSame(stats.loot, copied.loot);
        // The weapon belongs to the cloned hierarchy, so the reference must lead to the copy's own
        // child. The target lies outside it and stays shared.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copied.weapon);
        Assert.Same(outside, copied.target);
        Assert.Equal(11, copied.Secret);
        // The original holds 5, so 0 shows that the field was skipped and kept its default.
        Assert.Equal(0, copied.notSerialised);
        Assert.False(copied.Enabled);
        // Awakes is not carried over from the original, so 1 means that Awake ran exactly once on
        // the copy.
        Assert.Equal(1, copied.Awakes);
    }

    [Fact]
    public void Cloning_a_component_under_a_parent_returns_the_copied_component()
    {
        var parent = new SceneObject("parent");
        var original = new SceneObject("item").AddComponent<Stats>();
        // Passing a component clones the object that carries it and returns the matching component
        // on the copy.
        var copy = EngineObject.Instantiate(original, parent.Transform);
        Assert.NotSame(original, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Objects_kept_across_loads_leave_the_scene_roots()
    {
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        Assert.DoesNotContain(kept, SceneManager.ActiveScene.GetRootObjects());
        Assert.Equal("DontDestroyOnLoad", kept.Scene.Name);
        // The object has left the active scene's roots, yet the search by name still reaches it.
        Assert.Same(kept, SceneObject.Find("kept"));
    }

    private sealed class Marker : EngineBehaviour;

    [Serializable]
    public sealed class Loot
    {
        public int gold;
    }

    /// <summary>
    /// Mixes the cases cloning has to tell apart: public fields, a private field opted in with
    /// SerializeField, a public field opted out with NonSerialized, and a counter property.
    /// </summary>
    private sealed class Stats : EngineBehaviour
    {
        public int health;
        public List<string> names = [];
        public Loot? loot;
        public SceneObject? weapon;
        public SceneObject? target;
        [NonSerialized] public int notSerialised;
        [SerializeField] private int _secret;

        public int Secret { get => _secret; set => _secret = value; }
        public int Awakes { get; private set; }

        private void Awake() => Awakes++;
    }
}
