using Engine;
using Engine.UI;

namespace Kestrel.Launcher;

/// <summary>
/// Shows the translation of <see cref="key"/> in the engine text component on the same scene object, and follows
/// every language change of <see cref="Localization"/>. Main thread only.
/// </summary>
public sealed class LocalizedText : EngineBehaviour
{
    /// <summary>How long after a refresh is asked for the text changes, in real seconds.</summary>
    internal const float RefreshDelay = 0.1f;

    /// <summary>The table key to show; a scene setting.</summary>
    public string key = "";

    /// <summary>The text component on the same scene object, found at start; nothing is shown without one.</summary>
    [NonSerialized]
    public Text? text;

    /// <summary>Sets the text to the key's translation after <see cref="RefreshDelay"/> of real time, on the main
    /// thread and whatever the time scale; the caller does not wait. The translation is looked up when the time is up,
    /// so the last language change wins.</summary>
    public void SetText() => RealtimeTimers.After(RefreshDelay, Refresh);

    private void Start()
    {
        Localization.AddText(this);
        text = GetComponent<Text>();
        SetText();
    }

    // Registered texts stay registered, so a refresh may come after this component or its text is gone.
    private void Refresh()
    {
        if (IsDestroyed || text is null || text.IsDestroyed) return;
        text.Content = Localization.GetString(key);
    }
}
