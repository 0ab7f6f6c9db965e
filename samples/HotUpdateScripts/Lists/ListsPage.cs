using System;
using System.Numerics;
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
    private static readonly Vector2 DesignSize = new(1920, 1080);
    private const float MatchBetweenWidthAndHeight = 0.5f;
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
        if (EventSystem.Current is null) new SceneObject("EventSystem", typeof(EventSystem), typeof(PointerInputModule));

        _root = new SceneObject("ListsPage");
        var canvas = _root.AddComponent<Canvas>();
        var scaler = _root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = DesignSize;
        scaler.MatchWidthOrHeight = MatchBetweenWidthAndHeight;
        _root.AddComponent<GraphicRaycaster>();

        UiParts.Panel(UiParts.Fill(canvas.Transform, "backdrop"), "#EAF2FF");
        var card = new SceneObject("card").AddComponent<RectTransform>();
        card.SetParent(canvas.Transform, worldPositionStays: false);
        card.SizeDelta = new Vector2(CardWidth, CardHeight);
        UiParts.Panel(card, "#FFFFFF");
        var c = card.Transform;

        UiParts.Localized(UiParts.Place(c, "title", 0, 30, CardWidth, 80), "lists.title", 56, "#1F2937", TextAnchor.MiddleCenter);
        var back = UiParts.Place(c, "backBtn", 40, 30, 200, 80);
        var backButton = back.SceneObject.AddComponent<Button>();
        UiParts.ShowStates(backButton, UiParts.Panel(back, "#3B82F6", touchable: true));
        UiParts.Localized(UiParts.Fill(back, "name"), "common.back", 34, "#FFFFFF", TextAnchor.MiddleCenter);
        backButton.OnClick.AddListener(Close);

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
