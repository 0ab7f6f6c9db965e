using System.Globalization;
using Engine;
using Engine.UI;
using Kestrel;
using Kestrel.HotFix.Binding;
using Kestrel.Launcher;

namespace HotUpdateScripts.Settings;

/// <summary>
/// A touchable pad that names, in the current language, the last gesture the pointer event listener recognised on it
/// (a click, a double click or a long press), with the number of gestures so far beside it.
/// </summary>
public sealed class GesturePad
{
    private const string ClickKey = "gesture.click";
    private const string DoubleClickKey = "gesture.double_click";
    private const string LongPressKey = "gesture.long_press";
    private const string IdleKey = "gesture.idle";

    private readonly LocalizedText _result;
    private readonly Text _counter;
    private int _count;

    /// <summary>Builds the pad's column, <paramref name="width"/> units wide, in <paramref name="column"/>.</summary>
    public GesturePad(RectTransform column, float width)
    {
        var t = column.Transform;
        UiParts.Localized(UiParts.Place(t, "title", 0, 0, width, 60), "gesture.title", 40, "#1F2937", TextAnchor.MiddleLeft);
        UiParts.Localized(UiParts.Place(t, "hint", 0, 70, width, 110), "gesture.hint", 28, "#6B7280", TextAnchor.UpperLeft);

        var pad = UiParts.Place(t, "pad", 0, 190, width, 260);
        UiParts.Panel(pad, "#DBEAFE", touchable: true);
        var listener = EventTriggerListener.Get(pad.SceneObject)!;
        listener.onClick.AddListener((_, _) => Show(ClickKey));
        listener.onDoubleClick.AddListener((_, _) => Show(DoubleClickKey));
        listener.onPress.AddListener((_, _) => Show(LongPressKey));

        UiParts.Localized(UiParts.Place(t, "resultCaption", 0, 480, 160, 60), "gesture.result", 32, "#374151", TextAnchor.MiddleLeft);
        _result = UiParts.Localized(UiParts.Place(t, "result", 160, 480, width - 260, 60), IdleKey, 36, "#1D4ED8", TextAnchor.MiddleLeft)
            .SceneObject.GetComponent<LocalizedText>()!;
        var badge = UiParts.Place(t, "countBadge", width - 80, 480, 80, 60);
        UiParts.Panel(badge, "#1D4ED8");
        _counter = UiParts.Label(UiParts.Fill(badge, "count"), 32, "#FFFFFF", TextAnchor.MiddleCenter);
        _counter.Content = "0";
    }

    private void Show(string key)
    {
        _count++;
        _counter.Content = _count.ToString(CultureInfo.InvariantCulture);
        _result.key = key;
        _result.SetText();
        Log.Print($"Gesture pad: {key} ({_count})");
    }
}
