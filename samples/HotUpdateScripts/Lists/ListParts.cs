using System.Numerics;
using Engine;
using Engine.UI;
using HotUpdateScripts.Settings;
using Kestrel.HotFix.Binding;

namespace HotUpdateScripts.Lists;

/// <summary>
/// The lines a loop list is built with in the engine's UI: a scroll view with a masked viewport that takes the
/// pointer, its content, and the list view on the scroll view's object; templates are added under the content.
/// </summary>
public static class ListParts
{
    /// <summary>A scroll view at (<paramref name="x"/>, <paramref name="y"/>) from the parent's top-left corner with a
    /// list view of <paramref name="arrange"/> on it.</summary>
    public static LoopListView ScrollList(Transform parent, string name, float x, float y, float width, float height, ListItemArrangeType arrange)
    {
        var scrollRect = UiParts.Place(parent, name, x, y, width, height);
        var scroll = scrollRect.SceneObject.AddComponent<ScrollRect>();
        var viewport = UiParts.Fill(scrollRect.Transform, "viewport");
        UiParts.Panel(viewport, "#F3F6FB", touchable: true);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var content = UiParts.Fill(viewport.Transform, "content");
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.ScrollSensitivity = 60;
        var list = scrollRect.SceneObject.AddComponent<LoopListView>();
        list.ArrangeType = arrange;
        return list;
    }

    /// <summary>A template under the list's content, <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static RectTransform Template(LoopListView list, string name, float width, float height, float padding = 0)
    {
        var template = new SceneObject(name).AddComponent<RectTransform>();
        template.SetParent(list.SceneObject.GetComponent<ScrollRect>()!.Content, worldPositionStays: false);
        template.SizeDelta = new Vector2(width, height);
        list.ItemTemplateDataList.Add(new ItemTemplateConfData { mItemTemplate = template.SceneObject, mPadding = padding });
        return template;
    }

    /// <summary>A vertical scroll bar along the scroll view's right edge, outside it.</summary>
    public static Scrollbar VerticalBar(LoopListView list, float thickness)
    {
        var scroll = list.SceneObject.GetComponent<ScrollRect>()!;
        var bar = new SceneObject("scrollbar").AddComponent<RectTransform>();
        bar.SetParent(scroll.Transform, worldPositionStays: false);
        bar.AnchorMin = new Vector2(1, 0);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0, 0.5f);
        bar.SizeDelta = new Vector2(thickness, 0);
        bar.AnchoredPosition = new Vector2(8, 0);
        UiParts.Panel(bar, "#E2E8F0", touchable: true);
        var handle = UiParts.Fill(bar.Transform, "handle");
        var handleImage = UiParts.Panel(handle, "#94A3B8");
        var scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scrollbar.Direction = ScrollbarDirection.BottomToTop;
        UiParts.ShowStates(scrollbar, handleImage);
        scroll.VerticalScrollbar = scrollbar;
        return scrollbar;
    }
}
