/*
 * Checks that a scroll rect described in scene JSON gets its content, viewport and scrollbar from
 * object references, and that bad fields stop the load with one exact error. Both tests go through
 * Load, which writes the scene to a temporary resources folder, makes it the only build scene and
 * runs a frame. The constructor registers the fake scrollbar type first, because the JSON names it
 * as a component.
 */
using System.Numerics;
using Engine.Tests.Fixtures;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectSceneTests : IDisposable
{
    /// <summary>
    /// Scroll refers to objects 2, 3 and 4, which come later in the text, so the references can
    /// only be resolved once those objects are known. The content is 400 tall in a 100 tall
    /// viewport, which leaves a scrolling range of 300. The error cases replace exact substrings of
    /// this text.
    /// </summary>
    private const string List = """
        { "objects": [
          { "name": "EventSystem", "components": [ { "type": "EventSystem" }, { "type": "PointerInputModule" } ] },
          { "name": "Canvas", "rectTransform": {},
            "components": [ { "type": "Canvas" }, { "type": "GraphicRaycaster" } ],
            "children": [
              { "name": "Scroll", "id": 1, "rectTransform": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [100, 100] },
                "components": [ { "type": "ScrollRect", "fields": {
                  "content": { "$ref": 3 }, "viewport": { "$ref": 2 }, "horizontal": false, "movementType": "Clamped",
                  "scrollSensitivity": 25, "verticalScrollbar": { "$ref": 4 }, "verticalScrollbarVisibility": "AutoHide" } } ],
                "children": [
                  { "name": "Viewport", "id": 2, "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    "components": [ { "type": "Image" }, { "type": "RectMask2D" } ],
                    "children": [
                      { "name": "Content", "id": 3, "rectTransform": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [100, 400] } } ] },
                  { "name": "Bar", "id": 4, "rectTransform": {}, "components": [ { "type": "FakeScrollbar" } ] } ] } ] } ] }
        """;

    private readonly TempResources _resources = new();
    private readonly EngineBed _engine = new(window: (200, 100));

    public ScrollRectSceneTests() => ComponentTypes.Register(typeof(FakeScrollbar));

    public void Dispose()
    {
        _engine.Dispose();
        _resources.Dispose();
    }

    [Fact]
    public void A_scene_wires_the_scroll_rect_to_its_content_viewport_and_scrollbar()
    {
        Load("List", List);
        var scroll = SceneObject.Find("Canvas/Scroll")!.GetComponent<ScrollRect>()!;
        var bar = SceneObject.Find("Canvas/Scroll/Bar")!.GetComponent<FakeScrollbar>()!;
        Assert.Equal((MovementType.Clamped, false), (scroll.MovementType, scroll.Horizontal));

        _engine.Window!.MovePointer(new Vector2(50, 50));
        _engine.Window.ScrollWheel(new Vector2(0, -2));
        _engine.Frame();

        // Two notches down at a sensitivity of 25 move the content by 50. The bar counts from 1 at
        // the top, so it reads 1 - 50 / 300, about 0.833.
        Assert.Equal(new Vector2(0, 50), scroll.Content!.AnchoredPosition);
        Assert.Equal(1 - 50f / 300, bar.Value, 0.0001f);
        // The bar tells its listeners inside the setter, so the content is at the end of its range
        // without another frame.
        bar.Value = 0;
        Assert.Equal(300, scroll.Content.AnchoredPosition.Y);
    }

    /// <summary>
    /// Object 2 is the Viewport, which exists but carries no scrollbar component, so the reference
    /// resolves and the type check fails. The other two cases put a different field in the place of
    /// scrollSensitivity, with a value outside its limits.
    /// </summary>
    [Theory]
    [InlineData("\"verticalScrollbar\": { \"$ref\": 4 }", "\"verticalScrollbar\": { \"$ref\": 2 }", "verticalScrollbar", "object 'Viewport' has no scrollbar")]
    [InlineData("\"scrollSensitivity\": 25", "\"decelerationRate\": 2", "decelerationRate", "2 is out of the range 0..1")]
    [InlineData("\"scrollSensitivity\": 25", "\"elasticity\": -1", "elasticity", "-1 is not a non-negative number of seconds")]
    public void Bad_scroll_rect_fields_name_the_field_and_load_nothing(string good, string bad, string field, string problem)
    {
        var json = List.Replace(good, bad, StringComparison.Ordinal);
        Assert.NotEqual(List, json);
        using var log = new LogRecorder();

        Load("Broken", json);

        var error = Assert.Single(log.Errors);
        Assert.Contains("Scene 'Broken'", error);
        // The error names the object that holds the reference, even where the problem text speaks
        // of the object referred to.
        Assert.Contains("object 'Scroll', component Engine.UI.ScrollRect", error);
        Assert.Contains($"field {field}", error);
        Assert.Contains(problem, error);
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
    }

    private void Load(string name, string json)
    {
        _resources.Write($"Scenes/{name}.engine", json);
        SceneManager.SetBuildScenes([$"Scenes/{name}"]);
        SceneManager.LoadScene(0);
        _engine.Frame();
    }
}
