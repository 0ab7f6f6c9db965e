using System.Globalization;
using Engine;
using Engine.UI;
using HotUpdateScripts.Settings;
using Kestrel;
using Kestrel.HotFix.Binding;
using Kestrel.Launcher;

namespace HotUpdateScripts.Lists;

/// <summary>
/// A vertical leaderboard of <see cref="Rows"/> players on a loop list with a scroll bar: the podium and the player's
/// own row use a taller template, the other rows vary in height with their rank's digits. Only the rows near the view
/// exist; the list asks for each as it comes into view. Logs the shown range when a scroll changed it.
/// </summary>
public sealed class Leaderboard
{
    /// <summary>Players on the board.</summary>
    public const int Rows = 10_000;

    /// <summary>The player's own rank (1-based).</summary>
    public const int MyRank = 4321;

    private const string RowTemplate = "row";
    private const string HighlightTemplate = "highlight";
    private const float Width = 640;
    private const float RowHeight = 84;
    private const float HighlightHeight = 132;
    private const float RowGap = 8;
    private const int TopScore = 985_000;
    private const int ScoreStep = 97;
    private const float ReportDelay = 0.1f;

    private readonly LoopListView _list;
    private int _made;
    private int _shownFirst = -1;
    private int _shownLast = -1;

    /// <summary>Builds the board's column, <paramref name="width"/> units wide, in <paramref name="column"/>.</summary>
    public Leaderboard(RectTransform column, float width)
    {
        var t = column.Transform;
        UiParts.Localized(UiParts.Place(t, "title", 0, 0, width, 60), "lists.leaderboard", 40, "#1F2937", TextAnchor.MiddleLeft);
        _list = ListParts.ScrollList(t, "board", 0, 70, Width, 560, ListItemArrangeType.TopToBottom);
        Row(ListParts.Template(_list, RowTemplate, Width, RowHeight, RowGap), "#FFFFFF");
        Row(ListParts.Template(_list, HighlightTemplate, Width, HighlightHeight, RowGap), "#FEF3C7");
        ListParts.VerticalBar(_list, 24);
        _list.InitListView(Rows, MakeRow);
        // The list takes in a move in its next frame, so the rows are read a moment after the content moved.
        _list.ScrollRect!.OnValueChanged.AddListener(_ => Loom.QueueOnMainThread(_ => ReportShown(), null, ReportDelay));

        UiParts.TextButton(t, "jumpBtn", 0, 650, 360, 80, "lists.jump", JumpToMyRank);
        ReportShown();
    }

    /// <summary>The board's list view.</summary>
    public LoopListView List => _list;

    /// <summary>Scrolls so that the player's own row is at the top of the board.</summary>
    public void JumpToMyRank()
    {
        _list.MovePanelToItemIndex(MyRank - 1, 0);
        Log.Print("Leaderboard jumped to rank " + MyRank);
        ReportShown();
    }

    private static void Row(RectTransform template, string colour)
    {
        UiParts.Panel(UiParts.Fill(template.Transform, "bg"), colour);
        var t = template.Transform;
        UiParts.Label(UiParts.Place(t, "rank", 20, 0, 140, RowHeight), 34, "#1D4ED8", TextAnchor.MiddleLeft);
        UiParts.Label(UiParts.Place(t, "name", 170, 0, 300, RowHeight), 30, "#1F2937", TextAnchor.MiddleLeft);
        UiParts.Label(UiParts.Place(t, "score", 440, 0, 180, RowHeight), 30, "#374151", TextAnchor.MiddleRight);
    }

    private LoopListItem? MakeRow(LoopListView list, int index)
    {
        var rank = index + 1;
        var highlight = rank <= 3 || rank == MyRank;
        var item = list.NewListViewItem(highlight ? HighlightTemplate : RowTemplate);
        if (item is null) return null;
        if (!item.IsInitHandlerCalled)
        {
            item.IsInitHandlerCalled = true;
            item.UserObjectData = new RowTexts(item.Transform);
            _made++;
        }
        // Longer ranks get a little more room, so the rows differ in height.
        var height = highlight ? HighlightHeight : RowHeight + 6 * (Digits(rank) - 1);
        item.CachedRectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        var texts = (RowTexts)item.UserObjectData!;
        texts.Rank.Content = "#" + rank.ToString(CultureInfo.InvariantCulture);
        texts.Name.Content = rank == MyRank
            ? Localization.GetString("lists.me")
            : string.Format(CultureInfo.InvariantCulture, Localization.GetString("lists.player"), rank);
        texts.Score.Content = (TopScore - index * ScoreStep).ToString("N0", CultureInfo.InvariantCulture);
        return item;
    }

    private static int Digits(int value) => value.ToString(CultureInfo.InvariantCulture).Length;

    private void ReportShown()
    {
        var count = _list.ShownItemCount;
        if (count == 0) return;
        var first = _list.GetShownItemByIndex(0)!.ItemIndex;
        var last = _list.GetShownItemByIndex(count - 1)!.ItemIndex;
        if (first == _shownFirst && last == _shownLast) return;
        _shownFirst = first;
        _shownLast = last;
        Log.Print($"Leaderboard shows rows {first}-{last} of {Rows} ({_made} rows made)");
    }

}
