namespace Engine;

/// <summary>Nested clip rectangles of one drawing target; each push narrows the clip to its overlap with the one below.</summary>
internal sealed class ClipStack
{
    private readonly Stack<Rect> clips = new();

    /// <summary>The effective clip, or null when drawing is not clipped.</summary>
    public Rect? Current => clips.Count == 0 ? null : clips.Peek();

    public int Count => clips.Count;

    public void Push(Rect clip) => clips.Push(Current is { } current ? current.Intersect(clip) : clip);

    public void Pop()
    {
        if (clips.Count == 0) throw new InvalidOperationException("PopClip was called without a matching PushClip.");
        clips.Pop();
    }
}
