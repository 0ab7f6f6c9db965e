/*
 * Tests how ClassBindMgr binds ClassBind components and tracks the loaded scenes, and in which
 * order the scene-wide search returns components. Objects set up before Instantiate are covered by
 * its first pass, while the additive scene shows binding on load. xUnit constructs the class anew
 * for each test, so each has its own HotFixBed, disposed afterwards.
 */
using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;
using static Kestrel.Tests.Fixtures.HotFixBed;
using BindingTools = Kestrel.HotFix.Binding.Tools;

namespace Kestrel.Tests.HotFix.Binding;

public sealed class ClassBindMgrTests : IDisposable
{
    /// <summary>
    /// Reference 7 points to an object declared after the one that uses it, so it can only be
    /// resolved once the whole scene is read. The text "5" must arrive as a number.
    /// </summary>
    private const string ExtraScene = """
        { "objects": [ { "name": "Extra", "components": [ { "type": "ClassBind", "fields": { "scriptsToBind": [
            { "className": "Values", "activeAfter": true, "requireBindFields": true,
              "fields": { "items": [ { "fieldType": "Number", "fieldName": "Count", "value": "5" },
                { "fieldType": "SceneObject", "fieldName": "Target", "sceneObject": { "$ref": 7 } } ] } } ] } } ] },
          { "name": "Pointed", "id": 7 } ] }
        """;

    private readonly HotFixBed _bed = new(GameFixture.Source);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Instantiating_binds_the_active_scene_inactive_objects_included_and_a_second_manager_changes_nothing()
    {
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        Bind(new SceneObject("Shown"), Class("Partner"));
        Bind(hidden, Class("Partner"));

        ClassBindMgr.Instantiate();
        // Kept before the second call, so that Assert.Same can show the list itself survives and
        // was not rebuilt with equal contents.
        var scenes = ClassBindMgr.LoadedScenes;
        ClassBindMgr.Instantiate();
        // The search below expects no ClassBind left, so a frame runs first to complete their
        // removal.
        _bed.Frame();

        Assert.Equal(2, ClassBindMgr.LastFound.Count);
        Assert.Single(BindingTools.GetHotComponent(hidden, "HotUpdateScripts.Partner"));
        Assert.Same(scenes, ClassBindMgr.LoadedScenes);
        Assert.Equal([SceneManager.ActiveScene], scenes);
        Assert.Single(SceneObject.FindObjectsOfType<ClassBindMgr>());
        Assert.Equal(["ClassBindMgr"], SceneObject.FindObjectsOfType<Transform>().Select(t => t.SceneObject.Name).Where(n => n == "ClassBindMgr"));
        Assert.Empty(BindingTools.FindObjectsOfTypeAll<ClassBind>());
    }

    [Fact]
    public void An_additive_scene_is_listed_and_bound_when_loaded_and_forgotten_when_unloaded()
    {
        ClassBindMgr.Instantiate();

        _bed.FramesUntilDone(SceneManager.LoadSceneAsync(SceneSource.FromText("Extra", "", ExtraScene), LoadSceneMode.Additive));

        var extra = SceneManager.GetSceneByName("Extra")!;
        Assert.Equal([SceneManager.ActiveScene, extra], ClassBindMgr.LoadedScenes);
        // Root objects come in the order of the scene text: index 0 is Extra, index 1 is Pointed.
        var values = Hosted(extra.GetRootObjects()[0], "HotUpdateScripts.Values");
        Assert.Equal(5, HotFixBed.Get(values, "Count"));
        Assert.Same(extra.GetRootObjects()[1], HotFixBed.Get(values, "Target"));

        _bed.FramesUntilDone(SceneManager.UnloadSceneAsync(extra));

        Assert.Equal([SceneManager.ActiveScene], ClassBindMgr.LoadedScenes);
    }

    [Fact]
    public void The_scene_wide_search_walks_each_root_depth_first_inactive_objects_included()
    {
        var root = new SceneObject("A");
        var child = new SceneObject("A1");
        child.Transform.SetParent(root.Transform);
        child.SetActive(false);
        var grandChild = new SceneObject("A1a");
        grandChild.Transform.SetParent(child.Transform);
        var second = new SceneObject("B");
        // Components are added in the order B, A1a, A1, A, so the expected order can only come
        // from the hierarchy.
        foreach (var item in new[] { second, grandChild, child, root }) item.AddComponent<Image>();
        ClassBindMgr.Instantiate();

        Assert.Equal(["A", "A1", "A1a", "B"], BindingTools.FindObjectsOfTypeAll<Image>().Select(i => i.SceneObject.Name));
    }
}
