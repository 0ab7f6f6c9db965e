namespace Engine;

/// <summary>Nested clip rectangles of one drawing target; each push narrows the clip to its overlap with the one below.</summary>
internal sealed class ClipStack
{
    private readonly Stack<Rect> _clips = new();

    /// <summary>The effective clip, or null when drawing is not clipped.</summary>
    public Rect? Current => _clips.Count == 0 ? null : _clips.Peek();

    public int Count => _clips.Count;

    public void Push(Rect clip) => _clips.Push(Current is { } current ? current.Intersect(clip) : clip);

    public void Pop()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip was called without a matching PushClip.");
        _clips.Pop();
    }
}
