using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the left mouse button into a single touch (finger 0). A click that goes down and up between two frames
/// still reports Began, then Ended in the next frame, so no tap is lost.
/// </summary>
internal sealed class MouseTouchEmulator
{
    private const int FingerId = 0;
    private const int LeftButton = 0;

    private bool _touching;
    private bool _endPending;
    private Vector2 _lastPosition;

    /// <summary>The touch of this frame, or null when no finger is down.</summary>
    public Touch? Update(WindowInput input, Vector2 position)
    {
        var delta = position - _lastPosition;
        _lastPosition = position;
        if (!_touching)
        {
            if (!input.WasButtonPressed(LeftButton) && !input.IsButtonDown(LeftButton)) return null;
            _touching = true;
            _endPending = !input.IsButtonDown(LeftButton);
            return new Touch(FingerId, position, Vector2.Zero, TouchPhase.Began);
        }
        if (_endPending || !input.IsButtonDown(LeftButton))
        {
            _touching = false;
            _endPending = false;
            return new Touch(FingerId, position, delta, TouchPhase.Ended);
        }
        if (input.WasButtonPressed(LeftButton))
        {
            // Released and pressed again between two frames: the old touch is over and a new one begins.
            return new Touch(FingerId, position, Vector2.Zero, TouchPhase.Began);
        }
        return new Touch(FingerId, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    public void Reset()
    {
        _touching = false;
        _endPending = false;
        _lastPosition = Vector2.Zero;
    }
}
