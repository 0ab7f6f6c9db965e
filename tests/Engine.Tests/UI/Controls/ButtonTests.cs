/*
 * Drives one button with simulated mouse and keyboard input and counts its clicks in _clicks
 * through a listener added in the constructor. The tests cover what counts as a click, when input
 * is ignored, and the order in which listeners run. The last one swaps the counter for listeners
 * that write to a shared list.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly ControlBed _bed = new();
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        // The button covers x 10 to 70 and y 10 to 40, so (20, 20) lies on it and (150, 80) does
        // not.
        _button = _bed.Add<Button>("buy", 10, 10, 60, 30);
        _button.OnClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_press_and_release_over_the_button_clicks_it_once_and_a_release_elsewhere_does_not()
    {
        _bed.Click(20, 20);
        Assert.Equal(1, _clicks);

        _bed.Press(20, 20);
        _bed.MoveTo(25, 22);
        // The press began on the button but the pointer leaves before release, so no click
        // follows, though the press has still selected it.
        _bed.MoveTo(150, 80);
        _bed.Release();
        Assert.Equal(1, _clicks);
        Assert.Equal(SelectionState.Selected, _button.CurrentSelectionState);

        // Pressed elsewhere and released over it is no click either.
        _bed.Press(150, 80);
        _bed.MoveTo(20, 20);
        _bed.Release();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Enter_clicks_the_selected_button_and_a_button_that_cannot_take_input_never_clicks()
    {
        _button.Select();
        _bed.Keys(KeyCode.Return);
        Assert.Equal(1, _clicks);

        // The count must stay at 1 through mouse and Return while not interactable, and through a
        // mouse click while the component is disabled.
        _button.Interactable = false;
        _bed.Click(20, 20);
        _bed.Keys(KeyCode.Return);
        _button.Interactable = true;
        _button.Enabled = false;
        _bed.Click(20, 20);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Persistent_listeners_run_before_runtime_ones_and_a_failing_listener_does_not_stop_the_rest()
    {
        var order = new List<string>();
        var shop = new SceneObject("shop").AddComponent<Shop>();
        shop.Order = order;
        _button.OnClick.RemoveAllListeners();
        // Added first, so the later "runtime" entry proves that the listeners after a throwing one
        // still run.
        _button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        _button.OnClick.AddListener(() => order.Add("runtime"));
        // Added last yet expected first in the list, since persistent listeners go before runtime
        // ones.
        _button.OnClick.AddPersistentListener(shop.SceneObject, "", "Buy");
        using var log = new LogRecorder();

        _bed.Click(20, 20);

        Assert.Equal(["Buy", "runtime"], order);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Shop : EngineBehaviour
    {
        public List<string> Order { get; set; } = [];

        /// <summary>
        /// Reached only through the name "Buy" given to the persistent listener, so the two must
        /// stay in step.
        /// </summary>
        private void Buy() => Order.Add("Buy");
    }
}
