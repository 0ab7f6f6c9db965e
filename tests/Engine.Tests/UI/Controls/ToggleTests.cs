/*
 * Checks a single toggle and a group of two, by mouse, by key and from code. NewToggle adds a
 * listener that writes the name and the new state into one shared list, so the tests can check the
 * order of reports across toggles as well as their number.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ToggleTests : IDisposable
{
    private readonly ControlBed _bed = new();
    private readonly List<string> _changes = [];

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_click_flips_the_toggle_shows_its_graphic_only_while_on_and_reports_each_change()
    {
        var toggle = NewToggle("sound", 10);
        var check = UiBed.AddImage(toggle, "check", 5, 5, 10, 10, Color.Green);
        toggle.Graphic = check;
        // Assigning the graphic already hides it, since the toggle is off; no click is needed
        // first.
        Assert.False(check.Enabled);

        _bed.Click(20, 20);
        Assert.Equal((true, true), (toggle.IsOn, check.Enabled));
        // The click before also selected the toggle, which is why Return reaches it.
        _bed.Keys(KeyCode.Return);
        Assert.Equal((false, false), (toggle.IsOn, check.Enabled));
        // The first call changes the state silently and the second sets what is already so;
        // neither is reported.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        Assert.Equal(["sound:True", "sound:False"], _changes);

        toggle.Interactable = false;
        _bed.Click(20, 20);
        Assert.True(toggle.IsOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_group_keeps_one_toggle_on_and_switches_off_the_last_only_when_allowed(bool allowSwitchOff)
    {
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var zh = NewToggle("zh", 10, group);
        var en = NewToggle("en", 60, group);
        _bed.Frame();
        // Without switching off, the group starts with its first toggle on.
        Assert.Equal((!allowSwitchOff, false), (zh.IsOn, en.IsOn));
        _changes.Clear();

        _bed.Click(70, 20);
        Assert.Equal((false, true), (zh.IsOn, en.IsOn));
        _bed.Click(70, 20);
        Assert.Equal(allowSwitchOff, !en.IsOn);
        // Where switching off is allowed, both started off, so only the clicked toggle reports.
        // Otherwise zh goes off before en reports on, and the refused second click adds nothing.
        Assert.Equal(allowSwitchOff ? ["en:True", "en:False"] : ["zh:False", "en:True"], _changes);

        // Works in both cases: the rule against switching off the last toggle holds for clicks,
        // not for this call.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
    }

    private Toggle NewToggle(string name, float x, ToggleGroup? group = null)
    {
        var toggle = _bed.Add<Toggle>(name, x, 10, 30, 30);
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(on => _changes.Add($"{name}:{on}"));
        return toggle;
    }
}
