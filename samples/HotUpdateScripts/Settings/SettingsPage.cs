using System;
using System.Collections.Generic;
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
        var card = UiParts.Page("SettingsPage", CardWidth, CardHeight, "settings.title", Close, out var backButton);
        _root = card.Transform.Root.SceneObject;
        var c = card.Transform;

        UiParts.Panel(UiParts.Place(c, "divider", CardWidth / 2 - 1, ColumnTop, 2, CardHeight - ColumnTop - 60), "#D5DEEA");

        var language = UiParts.Place(c, "language", LeftColumn, ColumnTop, ColumnWidth, 200);
        UiParts.Localized(UiParts.Place(language.Transform, "caption", 0, 0, ColumnWidth, 60), "settings.language", 40, "#1F2937", TextAnchor.MiddleLeft);
        for (var i = 0; i < GameLanguage.Offered.Count; i++)
        {
            var place = UiParts.Place(language.Transform, GameLanguage.Offered[i], i * (ChoiceWidth + ChoiceGap), 90, ChoiceWidth, 96);
            _choices.Add(new LanguageChoice(place, GameLanguage.Offered[i], Highlight));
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
