namespace Engine;

/// <summary>
/// The mouse button presses and releases a window has seen, in order, handed to the frame's input a few at a time so
/// that none is lost when several arrive between two frames. A frame gets one press and the release after it (a quick
/// click, seen whole), or one release; what comes after waits. After a frame with a whole click, the next press waits
/// a frame more: the touch the engine makes of a quick click ends in the frame after it, before the next can begin.
/// Main thread only.
/// </summary>
internal sealed class ButtonQueue
{
    private readonly Queue<bool>[] _events = [.. Enumerable.Range(0, WindowInput.MouseButtonCount).Select(_ => new Queue<bool>())];
    private readonly bool[] _down = new bool[WindowInput.MouseButtonCount];
    // The state the last queued event leaves, so that repeats of the same state are dropped.
    private readonly bool[] _last = new bool[WindowInput.MouseButtonCount];
    private readonly bool[] _clickedLastFrame = new bool[WindowInput.MouseButtonCount];

    /// <summary>The button went down (<paramref name="down"/>) or up; a repeat of the state it is in counts once.</summary>
    public void Record(int button, bool down)
    {
        if (_last[button] == down) return;
        _last[button] = down;
        _events[button].Enqueue(down);
    }

    /// <summary>Puts this frame's share of the events into <paramref name="input"/>, with the state they leave.</summary>
    public void Apply(WindowInput input)
    {
        for (var button = 0; button < WindowInput.MouseButtonCount; button++)
        {
            var events = _events[button];
            bool pressed = false, released = false;
            if (!_clickedLastFrame[button])
            {
                if (events.TryPeek(out var down) && down)
                {
                    pressed = true;
                    events.Dequeue();
                }
                if (events.TryPeek(out down) && !down)
                {
                    released = true;
                    events.Dequeue();
                }
            }
            _clickedLastFrame[button] = pressed && released;
            _down[button] = !released && (pressed || _down[button]);
            input.SetButton(button, _down[button], pressed, released);
        }
    }
}
