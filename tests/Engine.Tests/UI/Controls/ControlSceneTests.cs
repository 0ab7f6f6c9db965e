/*
 * Loads a settings page from scene JSON through the engine's own scene path and checks what comes
 * out, once for a good scene and once for scenes with a single mistake. Each test passes its text
 * to Load, which writes it as a scene resource, makes it the only build scene and runs a frame.
 * The good scene is then driven by taps, and the page component records which listeners reached
 * it. The broken scenes are made by replacing one fragment of the same JSON, so the error must
 * come from that fragment.
 */
using Engine.Tests.Fixtures;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlSceneTests : IDisposable
{
    // A settings page: a button wired to a method of the page, two grouped toggles and a volume slider.
    private const string Settings = """
        { "objects": [
          { "name": "EventSystem", "components": [ { "type": "EventSystem" }, { "type": "PointerInputModule" } ] },
          { "id": 1, "name": "Canvas", "rectTransform": {},
            "components": [ { "type": "SettingsPage" }, { "type": "Canvas" }, { "type": "GraphicRaycaster" }, { "type": "ToggleGroup" } ],
            "children": [
              { "id": 2, "name": "Save", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [10, 10], "sizeDelta": [60, 30] },
                "components": [
                  { "type": "Image" },
                  { "type": "Button", "fields": {
                    "targetGraphic": { "$ref": 2 },
                    "colors": { "pressedColor": "#FF0000", "fadeDuration": 0 },
                    "onClick": { "persistentCalls": [ { "target": { "$ref": 1 }, "component": "SettingsPage", "method": "Save" } ] } } } ] },
              { "id": 3, "name": "Chinese", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [80, 10], "sizeDelta": [30, 30] },
                "components": [ { "type": "Image" }, { "type": "Toggle", "fields": { "isOn": true, "group": { "$ref": 1 },
                  "onValueChanged": { "persistentCalls": [ { "target": { "$ref": 1 }, "method": "Language" } ] } } } ] },
              { "id": 4, "name": "English", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [120, 10], "sizeDelta": [30, 30] },
                "components": [ { "type": "Image" }, { "type": "Toggle", "fields": { "group": { "$ref": 1 } } } ] },
              { "name": "Volume", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [10, 60], "sizeDelta": [100, 20] },
                "components": [ { "type": "Slider", "fields": { "minValue": 0, "maxValue": 10, "wholeNumbers": true, "value": 4, "handleRect": { "$ref": 5 } } } ],
                "children": [ { "id": 5, "name": "Handle", "rectTransform": { "sizeDelta": [10, 0] }, "components": [ { "type": "Image" } ] } ] } ] } ] }
        """;

    private readonly TempResources _resources = new();
    private readonly UiBed _ui = new(200, 100);

    /// <summary>
    /// The scene names the page only by the string "SettingsPage", so the type has to be registered
    /// before a test calls Load.
    /// </summary>
    public ControlSceneTests() => ComponentTypes.Register(typeof(SettingsPage));

    public void Dispose()
    {
        _ui.Dispose();
        _resources.Dispose();
    }

    [Fact]
    public void Controls_come_from_a_scene_with_their_values_and_their_listeners_wired_to_component_methods()
    {
        Load("Settings", Settings);
        var page = SceneObject.FindObjectOfType<SettingsPage>()!;
        var save = SceneObject.Find("Canvas/Save")!.GetComponent<Button>()!;
        var volume = SceneObject.Find("Canvas/Volume")!.GetComponent<Slider>()!;

        // Taps are in window pixels with y down, so y 80 is canvas y 20 on the 100 high screen.
        // The first lands in Save (10..70 by 10..40), the second in English (120..150 by 10..40).
        _ui.Engine.Tap(new(20, 80));
        _ui.Engine.Tap(new(130, 80));

        Assert.Equal(1, page.Saves);
        Assert.Equal(Color.Red, save.Colors.PressedColor);
        // Only the Chinese toggle has a listener. Turning English on makes their shared group
        // switch Chinese off, which gives the single false; its starting state of on is not
        // reported.
        Assert.Equal([false], page.Languages);
        Assert.Equal(4, volume.Value);
        // The value 4 in a range of 0 to 10 puts the handle's anchor at 4 / 10 = 0.4 along the
        // track.
        Assert.Equal(0.4f, volume.HandleRect!.AnchorMin.X, 3);
    }

    /// <summary>
    /// The first case misspells a method on a named component, the second points the call at a
    /// component without that method, and the third adds a negative fade time. The expected field
    /// path includes the index of the call in its list.
    /// </summary>
    [Theory]
    [InlineData("\"method\": \"Save\"", "\"method\": \"Sav\"", "Save", "Engine.UI.Button", "onClick.persistentCalls[0]", "has no method Sav()")]
    [InlineData("\"method\": \"Language\"", "\"method\": \"Save\", \"component\": \"Canvas\"", "Chinese", "Engine.UI.Toggle", "onValueChanged.persistentCalls[0]", "component Canvas of object 'Canvas' has no method Save()")]
    [InlineData("\"value\": 4,", "\"value\": 4, \"colors\": { \"fadeDuration\": -1 },", "Volume", "Engine.UI.Slider", "colors.fadeDuration", "-1 is not a finite, non-negative number")]
    public void A_listener_naming_a_missing_method_or_a_bad_value_fails_the_load_naming_the_field(string good, string bad, string objectName,
        string component, string field, string problem)
    {
        var json = Settings.Replace(good, bad, StringComparison.Ordinal);
        // Replace returns the text unchanged when the fragment is not found, so this catches a
        // case that no longer matches the JSON after the settings are edited.
        Assert.NotEqual(Settings, json);
        using var log = new LogRecorder();

        Load("Broken", json);

        var error = Assert.Single(log.Errors);
        Assert.Contains($"object '{objectName}', component {component}, field {field}", error);
        Assert.Contains(problem, error);
        // A failed load leaves nothing behind: even the objects whose JSON was fine are absent
        // from the active scene.
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
    }

    /// <summary>
    /// Index 0 is this scene because the build list is replaced by a single entry. The frame runs
    /// before the caller looks at the scene or the log.
    /// </summary>
    private void Load(string name, string json)
    {
        _resources.Write($"Scenes/{name}.engine", json);
        SceneManager.SetBuildScenes([$"Scenes/{name}"]);
        SceneManager.LoadScene(0);
        _ui.Engine.Frame();
    }

    /// <summary>
    /// Records calls instead of acting on them, so a test can tell both that a listener was wired
    /// and which argument it was given.
    /// </summary>
    private sealed class SettingsPage : EngineBehaviour
    {
        public int Saves { get; private set; }

        public List<bool> Languages { get; } = [];

        public void Save() => Saves++;

        public void Language(bool chinese) => Languages.Add(chinese);
    }
}
