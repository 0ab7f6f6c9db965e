using System;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using HotUpdateScripts.Settings;
using Kestrel;

namespace HotUpdateScripts.Lists;

/// <summary>
/// The game's lists page in the engine's own UI, on a canvas scaled from a 1920 x 1080 design: the leaderboard with
/// its scroll bar and "jump to my rank" on the left, the level carousel on the right, and a back button. The carousel
/// has the arrow keys while the page is open. Built once and shown again on later opens.
/// </summary>
public sealed class ListsPage
{
    private const float CardWidth = 1640;
    private const float CardHeight = 940;
    private const float ColumnTop = 150;
    private const float LeftColumn = 60;
    private const float LeftWidth = 700;
    private const float RightColumn = 860;
    private const float RightWidth = 720;

    private static ListsPage? _inst;

    private readonly SceneObject _root;
    private Action? _closed;

    private ListsPage()
    {
        var card = UiParts.Page("ListsPage", CardWidth, CardHeight, "lists.title", Close, out _);
        _root = card.Transform.Root.SceneObject;
        var c = card.Transform;

        Board = new Leaderboard(UiParts.Place(c, "leaderboard", LeftColumn, ColumnTop, LeftWidth, 740), LeftWidth);
        Carousel = new LevelCarousel(UiParts.Place(c, "levels", RightColumn, ColumnTop, RightWidth, 500), RightWidth);
    }

    /// <summary>The page's leaderboard.</summary>
    public Leaderboard Board { get; }

    /// <summary>The page's level carousel.</summary>
    public LevelCarousel Carousel { get; }

    /// <summary>Shows the page, building it the first time; <paramref name="closed"/> runs when the player goes back.</summary>
    public static ListsPage Open(Action closed)
    {
        _inst ??= new ListsPage();
        _inst._closed = closed;
        _inst._root.SetActive(true);
        _inst.Carousel.TakeKeys();
        Log.Print("Lists page opened");
        return _inst;
    }

    private void Close()
    {
        _root.SetActive(false);
        EventSystem.Current?.SetSelectedGameObject(null);
        Log.Print("Lists page closed");
        _closed?.Invoke();
    }
}
