/*
 * Loads UI scenes from JSON text through the scene manager and checks both the objects that come
 * out and the pixels they draw. The constructor puts a red sprite into a temporary resources
 * folder, Load writes the JSON next to it and runs a frame, and the tests then find the objects
 * through the static SceneObject and SceneManager. One test loads a valid scene; the other breaks
 * a piece of the same text per case and expects a single precise error and an empty scene.
 */
using System.Numerics;
using Engine.Tests.Fixtures;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiSceneTests : IDisposable
{
    /// <summary>
    /// The window is 200 x 100 and the reference resolution 100 x 50, so both axes ask for a scale
    /// of 2, and Title's height of 20 covers 40 pixels. The error test edits this text by exact
    /// substring, so a change of spacing or numbers here must be carried into its cases.
    /// </summary>
    private const string Shop = """
        { "objects": [
          { "name": "Canvas", "rectTransform": {},
            "components": [
              { "type": "Canvas", "fields": { "sortingOrder": 2 } },
              { "type": "CanvasScaler", "fields": { "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [100, 50] } } ],
            "children": [
              { "name": "Panel", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                "components": [ { "type": "Engine.UI.Image", "fields": { "sprite": { "$asset": "UI/red" }, "type": "Sliced" } } ],
                "children": [
                  { "name": "Title", "rectTransform": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 20] },
                    "components": [ { "type": "Text", "fields": { "text": "商店 Shop", "fontSize": 16, "color": "#00FF00", "raycastTarget": false } } ] } ] } ] } ] }
        """;

    private readonly TempResources _resources = new();
    private readonly UiBed _ui = new(200, 100);

    public UiSceneTests()
    {
        // The font library is static, so it is reset here and again in Dispose to keep the fonts
        // of one test out of another.
        FontLibrary.Reset();
        var red = new Texture2D(2, 2);
        red.SetPixels(Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, 4).SelectMany(p => p).ToArray());
        Directory.CreateDirectory(Path.Combine(_resources.Root, "UI"));
        // The scene asks for this file as "UI/red", so it has to be on disk before Load runs.
        File.WriteAllBytes(Path.Combine(_resources.Root, "UI", "red.png"), ImageConversion.EncodeToPng(red));
    }

    public void Dispose()
    {
        _ui.Dispose();
        _resources.Dispose();
        FontLibrary.Reset();
    }

    [Fact]
    public void A_scene_describes_canvases_rect_transforms_and_graphics_with_their_sprites_and_fonts()
    {
        Load("Shop", Shop);

        var pixels = _ui.Draw();

        var canvas = SceneObject.Find("Canvas")!.GetComponent<Engine.UI.Canvas>()!;
        var title = SceneObject.Find("Canvas/Panel/Title")!.GetComponent<Text>()!;
        Assert.Equal(2, canvas.SortingOrder);
        Assert.Equal(2, canvas.ScaleFactor);
        Assert.Equal("商店 Shop", title.Content);
        // The canvas is 200 / 2 = 100 units wide; the pivot (0.5, 1) puts x at -50 and the 20
        // units of height below zero.
        Assert.Equal(new Rect(-50, -20, 100, 20), title.RectTransform.Rect);
        Assert.Equal(Color.Red, _ui.PixelAt(pixels, 100, 90));
        // The strip is Title's 40 pixel rows; anything there that is not the panel's red must come
        // from the text.
        Assert.True(Rendering.ScreenPixels.CountNot(pixels, 200, Color.Red, 0, 0, 200, 40) > 30, "the title drew nothing");
        var hits = new List<Graphic>();
        GraphicHits.Raycast(new Vector2(100, 95), hits);
        Assert.Equal("Panel", Assert.Single(hits).Name);
    }

    /// <summary>
    /// The field is null where the component type itself is unknown, since no field is reached. The
    /// value 1e39 is valid JSON but exceeds the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"Text\"", "\"type\": \"Engine.UI.Txet\"", "Title", "Engine.UI.Txet", null, "unknown component type 'Engine.UI.Txet'")]
    [InlineData("{ \"$asset\": \"UI/red\" }", "{ \"$asset\": \"UI/missing\" }", "Panel", "Engine.UI.Image", "sprite", "asset 'UI/missing' of type Sprite was not found")]
    [InlineData("\"fontSize\": 16", "\"font\": \"Nowhere Sans\", \"fontSize\": 16", "Title", "Engine.UI.Text", "font", "font 'Nowhere Sans' is not loaded")]
    [InlineData("\"anchorMin\": [0, 1]", "\"anchorMin\": [0, 1.5]", "Title", "Engine.UI.RectTransform", "anchorMin", "out of the range 0..1")]
    [InlineData("\"sizeDelta\": [0, 20]", "\"sizeDelta\": [0, 1e39]", "Title", "Engine.UI.RectTransform", "sizeDelta", "sizeDelta")]
    [InlineData("\"sizeDelta\": [0, 20]", "\"sizeDelta\": [0, \"NaN\"]", "Title", "Engine.UI.RectTransform", "sizeDelta", "expected a number")]
    [InlineData("\"referenceResolution\": [100, 50]", "\"referenceResolution\": [100, 0]", "Canvas", "Engine.UI.CanvasScaler", "referenceResolution", "is not a positive size")]
    public void Bad_ui_data_names_the_scene_object_component_and_field_and_leaves_nothing(string good, string bad, string objectName,
        string component, string? field, string problem)
    {
        var json = Shop.Replace(good, bad, StringComparison.Ordinal);
        // Replace returns the text unchanged when nothing matches, so this catches a case that no
        // longer breaks anything.
        Assert.NotEqual(Shop, json);
        using var log = new LogRecorder();

        Load("Broken", json);

        var error = Assert.Single(log.Errors);
        Assert.Contains("Scene 'Broken'", error);
        Assert.Contains($"object '{objectName}'", error);
        Assert.Contains($"component {component}", error);
        if (field is not null) Assert.Contains($"field {field}", error);
        Assert.Contains(problem, error);
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
        // Inactive objects are searched too, so a half-built graphic left switched off would still
        // fail the test.
        Assert.Null(SceneObject.FindObjectOfType<Graphic>(includeInactive: true));
        Assert.Equal(0, Rendering.ScreenPixels.CountNot(_ui.Draw(), 200, UiBed.Background, 0, 0, 200, 100));
    }

    private void Load(string name, string json)
    {
        _resources.Write($"Scenes/{name}.engine", json);
        SceneManager.SetBuildScenes([$"Scenes/{name}"]);
        SceneManager.LoadScene(0);
        _ui.Engine.Frame();
    }
}
