using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Binding.LoopList;

/// <summary>
/// A loop list filling a 200 x 200 window: a scroll rect on a canvas without a scaler (a canvas unit is a window
/// pixel), its view port taking the pointer, a content and one template "Row" 100 units across the list direction.
/// The callback makes rows of <see cref="SizeOf"/> along the list and records the indexes it was asked for.
/// Depths are measured along the list from the view port's start edge.
/// </summary>
internal sealed class ListBed : IDisposable
{
    public const float View = 200;

    private readonly bool _ownsEngine;

    /// <param name="engine">An engine to build in, which the caller disposes; by default one of the bed's own.</param>
    public ListBed(ListItemArrangeType arrange = ListItemArrangeType.TopToBottom, bool supportScrollBar = true, bool snap = false,
        Action<LoopListView>? configure = null, KestrelBed? engine = null)
    {
        _ownsEngine = engine is null;
        Engine = engine ?? new KestrelBed(window: ((int)View, (int)View));
        UiEvents.CreateEventSystem();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        Scroll = Add<ScrollRect>(canvas.Transform, "Scroll");
        var scrollRect = Scroll.RectTransform;
        scrollRect.AnchorMin = scrollRect.AnchorMax = scrollRect.Pivot = Vector2.Zero;
        scrollRect.SizeDelta = new Vector2(View, View);
        var viewport = Add<RectTransform>(Scroll.Transform, "Viewport");
        viewport.SceneObject.AddComponent<Engine.UI.Image>();
        Content = Add<RectTransform>(viewport.Transform, "Content");
        Scroll.Content = Content;
        Scroll.Viewport = viewport;
        Template = new SceneObject("Row").AddComponent<RectTransform>();
        Template.SetParent(Content, worldPositionStays: false);
        Template.SizeDelta = new Vector2(100, 100);
        Template.SceneObject.AddComponent<DisableCounter>();

        List = Scroll.SceneObject.AddComponent<LoopListView>();
        List.ArrangeType = arrange;
        List.SupportScrollBar = supportScrollBar;
        List.ItemSnapEnable = snap;
        List.ItemTemplateDataList.Add(new ItemTemplateConfData { mItemTemplate = Template.SceneObject });
        configure?.Invoke(List);
    }

    public KestrelBed Engine { get; }

    public ScrollRect Scroll { get; }

    public RectTransform Content { get; }

    public RectTransform Template { get; }

    public LoopListView List { get; }

    public Func<int, float> SizeOf { get; set; } = _ => 40;

    /// <summary>Indexes past this one get no item.</summary>
    public int LastItem { get; set; } = int.MaxValue;

    public List<int> Asked { get; } = [];

    public int Axis => List.IsVertList ? 1 : 0;

    public float Sign => List.ArrangeType is ListItemArrangeType.TopToBottom or ListItemArrangeType.RightToLeft ? -1 : 1;

    public void Init(int count, LoopListViewInitParam? initParam = null) => List.InitListView(count, Make, initParam);

    public LoopListItem? Make(LoopListView list, int index)
    {
        Asked.Add(index);
        if (index > LastItem) return null;
        var item = list.NewListViewItem("Row")!;
        item.CachedRectTransform.SetSizeWithCurrentAnchors((Engine.UI.Axis)Axis, SizeOf(index));
        return item;
    }

    /// <summary>The data indexes shown, in order.</summary>
    public int[] Shown => [.. Enumerable.Range(0, List.ShownItemCount).Select(i => List.GetShownItemByIndex(i)!.ItemIndex)];

    /// <summary>How far the content is scrolled into the list.</summary>
    public float Scrolled
    {
        get => -Sign * Content.AnchoredPosition[Axis];
        set
        {
            var position = Content.AnchoredPosition;
            position[Axis] = -Sign * value;
            Content.AnchoredPosition = position;
        }
    }

    /// <summary>Where a shown item's start edge lies, from the view port's start edge towards the list's end.</summary>
    public float DepthOf(int itemIndex) => Sign * (Content.AnchoredPosition[Axis] + List.GetShownItemByItemIndex(itemIndex)!.CachedRectTransform.AnchoredPosition[Axis]);

    /// <summary>Items made from the template, shown or pooled.</summary>
    public int LiveItems => Content.SceneObject.GetComponentsInChildren<LoopListItem>(includeInactive: true).Length - 1;

    public void Frame(double? seconds = null) => Engine.Frame(seconds);

    public void Frames(int count) => Engine.Frames(count);

    public void Dispose()
    {
        if (_ownsEngine) Engine.Dispose();
    }

    private static T Add<T>(Transform parent, string name) where T : Component
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return typeof(T) == typeof(RectTransform) ? (T)(Component)rect : rect.SceneObject.AddComponent<T>();
    }
}

/// <summary>Counts how often its object was deactivated.</summary>
internal sealed class DisableCounter : EngineBehaviour
{
    public int Disabled { get; private set; }

    private void OnDisable() => Disabled++;
}
