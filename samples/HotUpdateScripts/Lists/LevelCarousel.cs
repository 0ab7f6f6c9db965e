using System.Globalization;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using HotUpdateScripts.Settings;
using Kestrel;
using Kestrel.HotFix.Binding;
using Kestrel.Launcher;

namespace HotUpdateScripts.Lists;

/// <summary>
/// A horizontal carousel of <see cref="Levels"/> level cards on a snapping loop list: a scroll that comes to rest
/// glides the nearest card onto the centre, and that card grows. The left and right arrow keys, while the carousel
/// has the keys, snap to the neighbouring card.
/// </summary>
public sealed class LevelCarousel
{
    /// <summary>Levels in the carousel.</summary>
    public const int Levels = 50;

    private const string CardTemplate = "card";
    private const float CardWidth = 200;
    private const float CardHeight = 240;
    private const float CardGap = 30;
    private const float SnappedScale = 1.2f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly LoopListView _list;
    private readonly Button _keys;

    /// <summary>Builds the carousel's column, <paramref name="width"/> units wide, in <paramref name="column"/>.</summary>
    public LevelCarousel(RectTransform column, float width)
    {
        var t = column.Transform;
        UiParts.Localized(UiParts.Place(t, "title", 0, 0, width, 60), "lists.levels", 40, "#1F2937", TextAnchor.MiddleLeft);
        _list = ListParts.ScrollList(t, "carousel", 0, 70, width, 340, ListItemArrangeType.LeftToRight);
        _list.ItemSnapEnable = true;
        _list.ViewPortSnapPivot = Centre;
        _list.ItemSnapPivot = Centre;
        var template = ListParts.Template(_list, CardTemplate, CardWidth, CardHeight, CardGap);
        var card = UiParts.Place(template.Transform, "face", 0, 0, CardWidth, CardHeight);
        // The face grows around its centre, the card's place in the list stays.
        card.Pivot = Centre;
        card.AnchorMin = card.AnchorMax = Centre;
        card.AnchoredPosition = Vector2.Zero;
        UiParts.Panel(card, "#C7D2FE");
        UiParts.Label(UiParts.Fill(card.Transform, "name"), 34, "#1E1B4B", TextAnchor.MiddleCenter);

        _list.mOnSnapNearestChanged = (_, _) => GrowNearest();
        _list.mOnSnapItemFinished = (_, item) => Log.Print("Level carousel snapped to level " + (item.ItemIndex + 1));
        _list.InitListView(Levels, MakeCard);

        // The viewport takes the keys: a button without navigation of its own hands the arrows to the listener.
        var viewport = _list.ScrollRect!.Viewport!;
        _keys = viewport.SceneObject.AddComponent<Button>();
        _keys.Navigation = new Navigation { Mode = NavigationMode.None };
        _keys.Transition = Transition.None;
        EventTriggerListener.Get(viewport.SceneObject)!.onMove.AddListener((_, data) => Step(data!.MoveDir));

        UiParts.Localized(UiParts.Place(t, "hint", 0, 430, width, 60), "lists.levels_hint", 28, "#6B7280", TextAnchor.MiddleLeft);
    }

    /// <summary>The carousel's list view.</summary>
    public LoopListView List => _list;

    /// <summary>Gives the carousel the arrow keys.</summary>
    public void TakeKeys() => _keys.Select();

    /// <summary>Snaps to the card beside the nearest one.</summary>
    public void Step(MoveDirection direction)
    {
        var step = direction switch { MoveDirection.Left => -1, MoveDirection.Right => 1, _ => 0 };
        var target = _list.CurSnapNearestItemIndex + step;
        if (step == 0 || target < 0 || target >= Levels) return;
        _list.SetSnapTargetItemIndex(target);
    }

    private LoopListItem? MakeCard(LoopListView list, int index)
    {
        var item = list.NewListViewItem(CardTemplate);
        if (item is null) return null;
        var face = item.Transform.Find("face")!;
        face.Find("name")!.SceneObject.GetComponent<Text>()!.Content =
            string.Format(CultureInfo.InvariantCulture, Localization.GetString("lists.level"), index + 1);
        face.LocalScale = Vector3.One * (index == list.CurSnapNearestItemIndex ? SnappedScale : 1);
        return item;
    }

    private void GrowNearest() => _list.DoActionForEachShownItem((item, nearest) =>
        item.Transform.Find("face")!.LocalScale = Vector3.One * (item.ItemIndex == (int)nearest! ? SnappedScale : 1), _list.CurSnapNearestItemIndex);
}
