/*
 * Loads a list from scene text and checks that the fields written there reach the list, its
 * templates and its scroll view. The scene is loaded over several frames, then InitListView fills
 * the list with rows that alternate between the two templates, and the test reads the first three
 * of them.
 */
using Engine;
using Engine.UI;
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Binding.LoopList;

public sealed class LoopListSceneTests
{
    // A vertical list with a scroll bar and two templates: short rows, and tall ones with padding and an offset.
    private const string Scene = """
        { "objects": [
          { "name": "Canvas", "rectTransform": {}, "components": [ { "type": "Canvas" }, { "type": "GraphicRaycaster" } ],
            "children": [
              { "name": "List", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 200] },
                "components": [
                  { "type": "ScrollRect", "fields": { "content": { "$ref": 3 }, "viewport": { "$ref": 2 }, "verticalScrollbar": { "$ref": 6 } } },
                  { "type": "LoopListView", "fields": {
                    "mArrangeType": "TopToBottom", "mSupportScrollBar": true, "mItemSnapEnable": true,
                    "mViewPortSnapPivot": [0.5, 0.5], "mItemSnapPivot": [0.5, 0.5],
                    "mItemTemplateDataList": [
                      { "mItemTemplate": { "$ref": 4 }, "mInitCreateCount": 2 },
                      { "mItemTemplate": { "$ref": 5 }, "mPadding": 10, "mStartPosOffset": 15 } ] } } ],
                "children": [
                  { "name": "Viewport", "id": 2, "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    "components": [ { "type": "Image" }, { "type": "RectMask2D" } ],
                    "children": [
                      { "name": "Content", "id": 3, "rectTransform": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 0] },
                        "children": [
                          { "name": "Short", "id": 4, "rectTransform": { "sizeDelta": [180, 30] } },
                          { "name": "Tall", "id": 5, "rectTransform": { "sizeDelta": [150, 60] } } ] } ] },
                  { "name": "Bar", "id": 6, "rectTransform": {}, "components": [ { "type": "Scrollbar" } ] } ] } ] } ] }
        """;

    [Fact]
    public void A_scene_sets_up_the_list_its_templates_and_its_scroll_view()
    {
        using var bed = new KestrelBed(window: (200, 200));
        // The scene text names the component as "LoopListView", so the type is registered before
        // the load has to resolve that name.
        ComponentTypes.Register(typeof(LoopListView));
        var load = SceneManager.LoadSceneAsync(SceneSource.FromText("Lists", "Lists", Scene), LoadSceneMode.Single);
        // The load ends in a later frame; looking for the list before then could find nothing.
        bed.FramesUntil(() => load.IsDone);
        var list = SceneObject.Find("Canvas/List")!.GetComponent<LoopListView>()!;

        // Even rows are short and odd ones tall, so the first two rows cover both templates.
        list.InitListView(100, (view, index) => view.NewListViewItem(index % 2 == 0 ? "Short" : "Tall"));
        bed.Frame();

        Assert.True(list.ItemSnapEnable);
        var first = list.GetShownItemByIndex(0)!;
        var second = list.GetShownItemByIndex(1)!;
        // The scene gives this template no mPadding, which leaves it at 0.
        Assert.Equal(("Short", 30f, 0f), (first.ItemTemplateName, first.ItemSize, first.Padding));
        Assert.Equal(("Tall", 60f, 10f, 15f), (second.ItemTemplateName, second.ItemSize, second.Padding, second.CachedRectTransform.AnchoredPosition.X));
        // The third row starts after 30 for the short row and 60 + 10 for the tall one with its
        // padding. Positions go down from the content's top, hence -100.
        Assert.Equal(-100, list.GetShownItemByIndex(2)!.TopY);
        // The template lies in the content next to the rows, so it has to be inactive or it would
        // show among them.
        Assert.False(list.GetItemTemplateConfData("Short")!.mItemTemplate!.ActiveSelf);
        // The scene puts no listener on the bar; setting up the list adds it. The list needs it to
        // know when the bar is pressed.
        Assert.NotNull(SceneObject.Find("Canvas/List/Bar")!.GetComponent<EventTriggerListener>());
    }
}
