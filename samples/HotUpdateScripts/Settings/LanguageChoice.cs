using System;
using Engine;
using Engine.UI;
using Kestrel;
using Kestrel.Launcher;

namespace HotUpdateScripts.Settings;

/// <summary>One choice of the language switch: a button with the language's own name, filled while its language is the
/// current one. A click, or Enter while it has the keys, makes it the current language.</summary>
public sealed class LanguageChoice
{
    private const string KeyPrefix = "settings.language.";
    private const string ChosenFill = "#3B82F6";
    private const string ChosenInk = "#FFFFFF";
    private const string OtherFill = "#E5E7EB";
    private const string OtherInk = "#374151";
    private const int FontSize = 36;

    private readonly Image _back;
    private readonly Text _name;

    /// <summary>Builds the choice of <paramref name="language"/> (a table column, such as "en-us") on
    /// <paramref name="rect"/>; <paramref name="chosen"/> runs after a click has changed the language.</summary>
    public LanguageChoice(RectTransform rect, string language, Action chosen)
    {
        Language = language;
        _back = UiParts.Panel(rect, OtherFill, touchable: true);
        _name = UiParts.Localized(UiParts.Fill(rect, "name"), KeyPrefix + language, FontSize, OtherInk, TextAnchor.MiddleCenter);
        Button = rect.SceneObject.AddComponent<Button>();
        UiParts.ShowStates(Button, _back);
        Button.OnClick.AddListener(() =>
        {
            Localization.ChangeLanguage(language);
            Log.Print("Language chosen: " + language);
            chosen();
        });
    }

    /// <summary>The choice's button, for the keys' focus.</summary>
    public Button Button { get; }

    /// <summary>The table column this choice stands for.</summary>
    public string Language { get; }

    /// <summary>Fills the choice when its language is <paramref name="current"/>.</summary>
    public void Highlight(string current)
    {
        var chosen = current == Language;
        _back.Color = Color.FromHex(chosen ? ChosenFill : OtherFill);
        _name.Color = Color.FromHex(chosen ? ChosenInk : OtherInk);
    }
}
