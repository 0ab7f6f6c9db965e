namespace Engine;

/// <summary>
/// Hands what the background transfers received to their requests, once per frame on the main thread, within
/// <see cref="FrameByteBudget"/> body bytes per frame shared by all requests.
/// </summary>
public static class WebRequestPump
{
    /// <summary>
    /// Most body bytes delivered to download handlers in one frame (32 MiB, about 2 GB/s at 60 frames a second), so a
    /// handler's per-byte work cannot freeze the frame.
    /// </summary>
    public const long FrameByteBudget = 32 * 1024 * 1024;

    private static readonly List<WebRequest> Active = [];
    private static readonly List<WebRequest> Turn = [];
    private static int _firstInTurn;

    /// <summary>Requests sent and not yet done.</summary>
    public static int ActiveCount => Active.Count;

    /// <summary>The frame loop's web request stage: delivers queued events, settles finished and timed-out requests.</summary>
    internal static void Update()
    {
        if (Active.Count == 0) return;
        // A different request goes first each frame, so one fast download cannot starve the others of the budget.
        _firstInTurn = (_firstInTurn + 1) % Active.Count;
        for (var i = 0; i < Active.Count; i++) Turn.Add(Active[(_firstInTurn + i) % Active.Count]);
        var budget = FrameByteBudget;
        try
        {
            foreach (var request in Turn) budget -= request.Pump(budget);
        }
        finally
        {
            Turn.Clear();
        }
    }

    /// <summary>Aborts every running request; a new engine starts without the old one's transfers.</summary>
    internal static void AbortAll()
    {
        foreach (var request in Active.ToArray()) request.Abort();
        Active.Clear();
    }

    internal static void Add(WebRequest request) => Active.Add(request);

    internal static void Remove(WebRequest request) => Active.Remove(request);
}
