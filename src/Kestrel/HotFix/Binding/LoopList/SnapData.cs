namespace Kestrel.HotFix.Binding;

/// <summary>A loop list's snap move: its status, its target item and how far it has to go and has gone.</summary>
public sealed class SnapData
{
    public SnapStatus mSnapStatus = SnapStatus.NoTargetSet;

    /// <summary>The item index to snap to.</summary>
    public int mSnapTargetIndex;

    /// <summary>The distance to travel.</summary>
    public float mTargetSnapVal;

    /// <summary>The distance travelled.</summary>
    public float mCurSnapVal;

    /// <summary>The caller named the target: it stays the target when another item becomes nearest.</summary>
    public bool mIsForceSnapTo;

    public void Clear()
    {
        mSnapStatus = SnapStatus.NoTargetSet;
        mIsForceSnapTo = false;
    }
}
