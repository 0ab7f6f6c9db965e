namespace Kestrel.HotFix.Binding;

/// <summary>Optional set-up values of <see cref="LoopListView.InitListView"/>.</summary>
public sealed class LoopListViewInitParam
{
    /// <summary>How far beyond the start edge the first item may lie before it is released.</summary>
    public float mDistanceForRecycle0 = 300;

    /// <summary>How near the start edge the first item may come before the one before it is fetched.</summary>
    public float mDistanceForNew0 = 200;

    /// <summary>As <see cref="mDistanceForRecycle0"/>, at the end edge for the last item.</summary>
    public float mDistanceForRecycle1 = 300;

    /// <summary>As <see cref="mDistanceForNew0"/>, at the end edge for the last item.</summary>
    public float mDistanceForNew1 = 200;

    /// <summary>Smoothing time of the snap movement, in seconds.</summary>
    public float mSmoothDumpRate = 0.3f;

    /// <summary>A snap move ends when less than this is left to travel.</summary>
    public float mSnapFinishThreshold = 0.01f;

    /// <summary>No snap starts above this scroll speed, in units a second.</summary>
    public float mSnapVecThreshold = 145;

    /// <summary>The size with padding assumed for an item that was never shown.</summary>
    public float mItemDefaultWithPaddingSize = 20;

    /// <summary>A new parameter set with the defaults.</summary>
    public static LoopListViewInitParam CopyDefaultInitParam() => new();
}
