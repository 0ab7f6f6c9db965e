using System;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrel;
using Kestrel.Launcher;

namespace HotUpdateScripts.Settings;

/// <summary>
/// The settings page's sound block: a music volume slider with its value in percent beside it, and a switch that turns
/// the UI sounds on or off, both read from and written to <see cref="SoundSettings"/>. The arrow keys step the slider
/// by a tenth while it has the keys, and Enter flips the switch.
/// </summary>
public sealed class SoundControls
{
    private const float LabelWidth = 170;
    private const float RowHeight = 80;
    private const float SliderWidth = 270;
    private const float TrackInset = 20;
    private const float TrackHeight = 14;
    private const float HandleSize = 40;
    private const float SwitchWidth = 150;
    private const float SwitchHeight = 64;
    private const float Percent = 100;
    private const string OnKey = "common.on";
    private const string OffKey = "common.off";
    private const string Ink = "#374151";
    private const string Accent = "#3B82F6";
    private const string Rail = "#E5E7EB";

    private readonly Text _value;
    private readonly Text _switchText;
    private readonly LocalizedText _switchLabel;

    /// <summary>Builds the block, <paramref name="width"/> units wide, in <paramref name="column"/>.</summary>
    public SoundControls(RectTransform column, float width)
    {
        var t = column.Transform;
        UiParts.Localized(UiParts.Place(t, "caption", 0, 0, width, 60), "settings.volume", 40, "#1F2937", TextAnchor.MiddleLeft);

        var music = UiParts.Place(t, "music", 0, 80, width, RowHeight);
        UiParts.Localized(UiParts.Place(music.Transform, "name", 0, 0, LabelWidth, RowHeight), "settings.music", 34, Ink, TextAnchor.MiddleLeft);
        Slider = BuildSlider(UiParts.Place(music.Transform, "slider", LabelWidth, 0, SliderWidth, RowHeight));
        _value = UiParts.Label(UiParts.Place(music.Transform, "value", LabelWidth + SliderWidth + 10, 0, width - LabelWidth - SliderWidth - 10, RowHeight),
            34, Ink, TextAnchor.MiddleRight);

        var sound = UiParts.Place(t, "sound", 0, 190, width, RowHeight);
        UiParts.Localized(UiParts.Place(sound.Transform, "name", 0, 0, LabelWidth, RowHeight), "settings.sound", 34, Ink, TextAnchor.MiddleLeft);
        var place = UiParts.Place(sound.Transform, "switch", LabelWidth + TrackInset, (RowHeight - SwitchHeight) / 2, SwitchWidth, SwitchHeight);
        Switch = place.SceneObject.AddComponent<Toggle>();
        UiParts.ShowStates(Switch, UiParts.Panel(place, Rail, touchable: true));
        Switch.Graphic = UiParts.Panel(UiParts.Fill(place.Transform, "on"), Accent);
        _switchText = UiParts.Localized(UiParts.Fill(place.Transform, "state"), OnKey, 32, Ink, TextAnchor.MiddleCenter);
        _switchLabel = _switchText.SceneObject.GetComponent<LocalizedText>()!;

        Slider.SetValueWithoutNotify(SoundSettings.MusicVolume);
        Switch.SetIsOnWithoutNotify(SoundSettings.SoundOn);
        ShowVolume();
        ShowSwitch();
        Slider.OnValueChanged.AddListener(volume =>
        {
            SoundSettings.MusicVolume = volume;
            ShowVolume();
            Log.Print("Music volume: " + _value.Content);
        });
        Switch.OnValueChanged.AddListener(on =>
        {
            SoundSettings.SoundOn = on;
            ShowSwitch();
            Log.Print("Sounds " + (on ? "on" : "off"));
        });
    }

    /// <summary>The music volume slider, 0..1.</summary>
    public Slider Slider { get; }

    /// <summary>The switch of the UI sounds.</summary>
    public Toggle Switch { get; }

    // A thin rail across the slider's whole height of touchable area, inset so the handle stays inside at both ends;
    // the fill and the handle are placed along the rail by the slider.
    private static Slider BuildSlider(RectTransform place)
    {
        // The whole row height takes the pointer, not only the thin rail.
        UiParts.Panel(place, "#00000000", touchable: true);
        var slider = place.SceneObject.AddComponent<Slider>();

        var rail = new SceneObject("rail").AddComponent<RectTransform>();
        rail.SetParent(place.Transform, worldPositionStays: false);
        rail.AnchorMin = new Vector2(0, 0.5f);
        rail.AnchorMax = new Vector2(1, 0.5f);
        rail.SizeDelta = new Vector2(-2 * TrackInset, TrackHeight);
        UiParts.Panel(rail, Rail);

        var fill = UiParts.Fill(rail.Transform, "fill");
        UiParts.Panel(fill, Accent);
        slider.FillRect = fill;

        var handle = new SceneObject("handle").AddComponent<RectTransform>();
        handle.SetParent(rail.Transform, worldPositionStays: false);
        handle.SizeDelta = new Vector2(HandleSize, HandleSize - TrackHeight);
        UiParts.ShowStates(slider, UiParts.Panel(handle, "#1D4ED8"));
        slider.HandleRect = handle;
        return slider;
    }

    private void ShowVolume() =>
        _value.Content = MathF.Round(Slider.Value * Percent).ToString(CultureInfo.InvariantCulture) + "%";

    private void ShowSwitch()
    {
        var on = Switch.IsOn;
        _switchText.Color = Color.FromHex(on ? "#FFFFFF" : Ink);
        _switchLabel.key = on ? OnKey : OffKey;
        _switchLabel.SetText();
    }
}
