using System.Numerics;
using Engine;
using Engine.UI;
using Kestrel.HotFix.Binding;

namespace LoopList.Bench;

/// <summary>
/// A vertical loop list with a scroll bar's position index, in a view port of <see cref="View"/> units, of rows
/// <see cref="RowHeight"/> high made from one template, on an engine without graphics.
/// </summary>
internal sealed class BenchList
{
    public const float View = 200;
    public const float RowHeight = 40;
    private const string Template = "Row";

    public BenchList(int count)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scrollRect = Rect("Scroll", canvas.Transform);
        scrollRect.AnchorMin = scrollRect.AnchorMax = scrollRect.Pivot = Vector2.Zero;
        scrollRect.SizeDelta = new Vector2(View, View);
        Scroll = scrollRect.SceneObject.AddComponent<ScrollRect>();
        var viewport = Rect("Viewport", scrollRect);
        Content = Rect("Content", viewport);
        Scroll.Viewport = viewport;
        Scroll.Content = Content;
        var template = Rect("Row", Content);
        template.SizeDelta = new Vector2(View, RowHeight);
        List = scrollRect.SceneObject.AddComponent<LoopListView>();
        List.ItemTemplateDataList.Add(new ItemTemplateConfData { mItemTemplate = template.SceneObject });
        List.InitListView(count, static (list, _) => list.NewListViewItem(Template), InitParam());
    }

    /// <summary>The list's set-up values: the default distances, rows of <see cref="RowHeight"/>.</summary>
    public static LoopListViewInitParam InitParam()
    {
        var param = LoopListViewInitParam.CopyDefaultInitParam();
        param.mItemDefaultWithPaddingSize = RowHeight;
        return param;
    }

    public ScrollRect Scroll { get; }

    public RectTransform Content { get; }

    public LoopListView List { get; }

    /// <summary>Rows made from the template, shown or pooled.</summary>
    public int RowsMade => Content.SceneObject.GetComponentsInChildren<LoopListItem>(includeInactive: true).Length - 1;

    /// <summary>Scrolls to <paramref name="offset"/> units into the list.</summary>
    public void ScrollTo(float offset) => Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, offset);

    private static RectTransform Rect(string name, Transform parent)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
