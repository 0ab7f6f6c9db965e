using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Kestrel;
using Kestrel.Launcher;

namespace HotUpdateScripts.Settings;

/// <summary>
/// The game's settings page in the engine's own UI: a canvas scaled from a 1920 x 1080 design, a language switch
/// between the table's zh-cn and en-us columns with labels that follow it, the music volume and the UI sounds, the
/// gesture pad, and a back button. The arrow keys move between the controls and Enter presses the one that has the
/// keys, which is the current language's choice when the page opens. Built once and shown again on later opens,
/// since the localised labels stay registered for the process.
/// </summary>
public sealed class SettingsPage
{
    /// <summary>The languages the switch offers, in the table's column names.</summary>
    public static readonly IReadOnlyList<string> Languages = ["zh-cn", "en-us"];

    private static readonly Vector2 DesignSize = new(1920, 1080);
    private const float MatchBetweenWidthAndHeight = 0.5f;
    private const float CardWidth = 1400;
    private const float CardHeight = 820;
    private const float ColumnWidth = 540;
    private const float LeftColumn = 80;
    private const float RightColumn = 780;
    private const float ColumnTop = 180;
    private const float SoundTop = 420;
    private const float ChoiceWidth = 250;
    private const float ChoiceGap = 40;

    private static SettingsPage? _inst;

    private readonly SceneObject _root;
    private readonly List<LanguageChoice> _choices = [];
    private Action? _closed;

    private SettingsPage()
    {
        if (EventSystem.Current is null) new SceneObject("EventSystem", typeof(EventSystem), typeof(PointerInputModule));

        _root = new SceneObject("SettingsPage");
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

        UiParts.Localized(UiParts.Place(c, "title", 0, 36, CardWidth, 80), "settings.title", 56, "#1F2937", TextAnchor.MiddleCenter);
        var back = UiParts.Place(c, "backBtn", 40, 36, 200, 80);
        var backButton = back.SceneObject.AddComponent<Button>();
        UiParts.ShowStates(backButton, UiParts.Panel(back, "#3B82F6", touchable: true));
        UiParts.Localized(UiParts.Fill(back, "name"), "common.back", 34, "#FFFFFF", TextAnchor.MiddleCenter);
        backButton.OnClick.AddListener(Close);
        UiParts.Panel(UiParts.Place(c, "divider", CardWidth / 2 - 1, ColumnTop, 2, CardHeight - ColumnTop - 60), "#D5DEEA");

        var language = UiParts.Place(c, "language", LeftColumn, ColumnTop, ColumnWidth, 200);
        UiParts.Localized(UiParts.Place(language.Transform, "caption", 0, 0, ColumnWidth, 60), "settings.language", 40, "#1F2937", TextAnchor.MiddleLeft);
        for (var i = 0; i < Languages.Count; i++)
        {
            var place = UiParts.Place(language.Transform, Languages[i], i * (ChoiceWidth + ChoiceGap), 90, ChoiceWidth, 96);
            _choices.Add(new LanguageChoice(place, Languages[i], Highlight));
        }

        var sound = new SoundControls(UiParts.Place(c, "volume", LeftColumn, SoundTop, ColumnWidth, 270), ColumnWidth);
        LinkKeys(backButton, _choices[0].Button, _choices[1].Button, sound);

        // The pad's listeners keep it.
        _ = new GesturePad(UiParts.Place(c, "gestures", RightColumn, ColumnTop, ColumnWidth, 560), ColumnWidth);
    }

    /// <summary>Shows the page, building it the first time; <paramref name="closed"/> runs when the player goes back.</summary>
    public static SettingsPage Open(Action closed)
    {
        _inst ??= new SettingsPage();
        _inst._closed = closed;
        _inst._root.SetActive(true);
        // The first look-up reads the table and settles the current language (an unknown one falls back), so the
        // highlighted choice is the language the labels will show.
        _ = Localization.GetString("settings.title");
        _inst.Highlight();
        _inst.ChoiceOf(Localization.CurrentLanguage)?.Button.Select();
        Log.Print("Settings page opened in " + Localization.CurrentLanguage);
        return _inst;
    }

    // The arrow keys follow the page's columns and rows as drawn; the slider keeps left and right for its value.
    private static void LinkKeys(Button back, Button left, Button right, SoundControls sound)
    {
        back.Navigation = Keys(down: left);
        left.Navigation = Keys(up: back, down: sound.Slider, right: right);
        right.Navigation = Keys(up: back, down: sound.Slider, left: left);
        sound.Slider.Navigation = Keys(up: left, down: sound.Switch);
        sound.Switch.Navigation = Keys(up: sound.Slider);
    }

    private static Navigation Keys(Selectable? up = null, Selectable? down = null, Selectable? left = null, Selectable? right = null) =>
        new() { Mode = NavigationMode.Explicit, SelectOnUp = up, SelectOnDown = down, SelectOnLeft = left, SelectOnRight = right };

    private LanguageChoice? ChoiceOf(string language) => _choices.Find(choice => choice.Language == language);

    private void Highlight()
    {
        foreach (var choice in _choices) choice.Highlight(Localization.CurrentLanguage);
    }

    private void Close()
    {
        _root.SetActive(false);
        // The keys go back to no one, not to a hidden button.
        EventSystem.Current?.SetSelectedGameObject(null);
        Log.Print("Settings page closed");
        _closed?.Invoke();
    }
}
