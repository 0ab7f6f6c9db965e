using System;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Kestrel.Launcher;

namespace HotUpdateScripts.Settings;

/// <summary>
/// The few lines the settings page builds its engine UI with: rectangles placed by their top-left corner and size in
/// the parent's rectangle (y down, as a designer measures), plain panels and labels, labels that show a table key, and
/// the tints the page's controls share.
/// </summary>
public static class UiParts
{
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 DesignSize = new(1920, 1080);
    private const float MatchBetweenWidthAndHeight = 0.5f;
    private const float HeaderTop = 36;
    private const float HeaderHeight = 80;

    // Tints multiply a control's colour, so the one with the keys' focus shows darker than its neighbours.
    private static readonly Color Hovered = new(232, 236, 244);
    private static readonly Color Focused = new(178, 190, 218);
    private static readonly Color Pressed = new(150, 160, 190);

    /// <summary>A new UI object under <paramref name="parent"/> at (<paramref name="x"/>, <paramref name="y"/>) from the
    /// parent's top-left corner, <paramref name="width"/> by <paramref name="height"/> canvas units.</summary>
    public static RectTransform Place(Transform parent, string name, float x, float y, float width, float height)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = TopLeft;
        rect.Pivot = TopLeft;
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>
    /// A page of its own, <paramref name="name"/>: a canvas scaled from the 1920 x 1080 design with a raycaster (and an
    /// event system when the scene has none), a backdrop, and a white card in its middle with the localised title of
    /// <paramref name="titleKey"/> and a back button that calls <paramref name="back"/>. Returns the card; the page's
    /// root object is the card's canvas.
    /// </summary>
    public static RectTransform Page(string name, float cardWidth, float cardHeight, string titleKey, Action back, out Button backButton)
    {
        if (EventSystem.Current is null) new SceneObject("EventSystem", typeof(EventSystem), typeof(PointerInputModule));

        var root = new SceneObject(name);
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = DesignSize;
        scaler.MatchWidthOrHeight = MatchBetweenWidthAndHeight;
        root.AddComponent<GraphicRaycaster>();

        Panel(Fill(canvas.Transform, "backdrop"), "#EAF2FF");
        var card = new SceneObject("card").AddComponent<RectTransform>();
        card.SetParent(canvas.Transform, worldPositionStays: false);
        card.SizeDelta = new Vector2(cardWidth, cardHeight);
        Panel(card, "#FFFFFF");

        Localized(Place(card.Transform, "title", 0, HeaderTop, cardWidth, HeaderHeight), titleKey, 56, "#1F2937", TextAnchor.MiddleCenter);
        var place = Place(card.Transform, "backBtn", 40, HeaderTop, 200, HeaderHeight);
        backButton = place.SceneObject.AddComponent<Button>();
        ShowStates(backButton, Panel(place, "#3B82F6", touchable: true));
        Localized(Fill(place, "name"), "common.back", 34, "#FFFFFF", TextAnchor.MiddleCenter);
        backButton.OnClick.AddListener(() => back());
        return card;
    }

    /// <summary>A blue button at (<paramref name="x"/>, <paramref name="y"/>) from the parent's top-left corner with the
    /// localised title of <paramref name="titleKey"/>, which calls <paramref name="clicked"/>.</summary>
    public static Button TextButton(Transform parent, string name, float x, float y, float width, float height, string titleKey, Action clicked)
    {
        var place = Place(parent, name, x, y, width, height);
        var button = place.SceneObject.AddComponent<Button>();
        ShowStates(button, Panel(place, "#3B82F6", touchable: true));
        Localized(Fill(place, "name"), titleKey, 32, "#FFFFFF", TextAnchor.MiddleCenter);
        button.OnClick.AddListener(() => clicked());
        return button;
    }

    /// <summary>A new UI object that covers its parent's rectangle.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A plain coloured rectangle; only a <paramref name="touchable"/> one takes pointers.</summary>
    public static Image Panel(RectTransform rect, string colour, bool touchable = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.FromHex(colour);
        image.RaycastTarget = touchable;
        return image;
    }

    /// <summary>A text that lets pointers through to what lies under it.</summary>
    public static Text Label(RectTransform rect, int fontSize, string colour, TextAnchor alignment)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = Color.FromHex(colour);
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label that shows the table's text of <paramref name="key"/> in the current language and follows
    /// language changes; its <see cref="LocalizedText"/> sits on the same object.</summary>
    public static Text Localized(RectTransform rect, string key, int fontSize, string colour, TextAnchor alignment)
    {
        var text = Label(rect, fontSize, colour, alignment);
        rect.SceneObject.AddComponent<LocalizedText>().key = key;
        return text;
    }

    /// <summary>Has <paramref name="control"/> show its state (hovered, focused, pressed) on <paramref name="target"/>.</summary>
    public static void ShowStates(Selectable control, Graphic target)
    {
        control.TargetGraphic = target;
        control.Colors = new ColorBlock { HighlightedColor = Hovered, SelectedColor = Focused, PressedColor = Pressed };
    }
}
