using System.Numerics;
using Engine;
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
