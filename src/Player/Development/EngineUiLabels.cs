using Engine;
using Engine.UI;

namespace Player.Development;

/// <summary>
/// Logs what each named engine UI text on the screen shows, when it first shows and whenever it changes, as
/// <c>Label Settings/card/title: 设置</c> (line breaks as spaces), so a test can see a label follow a language change.
/// Main thread only; call once per drawn frame.
/// </summary>
internal sealed class EngineUiLabels
{
    private readonly Dictionary<Text, string> _shown = [];
    private readonly HashSet<Text> _seen = [];

    public void AfterFrame()
    {
        _seen.Clear();
        foreach (var text in SceneObject.FindObjectsOfType<Text>())
        {
            if (!text.IsActiveAndEnabled || text.SceneObject.Name.Length == 0) continue;
            _seen.Add(text);
            if (_shown.TryGetValue(text, out var shown) && shown == text.Content) continue;
            _shown[text] = text.Content;
            EngineLog.Log($"Label {EngineUiPaths.Of(text.SceneObject)}: {text.Content.ReplaceLineEndings(" ")}");
        }
        foreach (var gone in _shown.Keys.Where(t => !_seen.Contains(t)).ToList()) _shown.Remove(gone);
    }
}
