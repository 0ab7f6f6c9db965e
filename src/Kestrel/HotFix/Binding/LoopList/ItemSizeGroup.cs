namespace Kestrel.HotFix.Binding;

/// <summary>
/// The sizes (with padding) of up to <see cref="ItemPosMgr.mItemMaxCountPerGroup"/> consecutive items of a loop
/// list and their start positions within the group, brought up to date from the first stale slot on demand.
/// </summary>
public sealed class ItemSizeGroup
{
    public readonly float[] mItemSizeArray = new float[ItemPosMgr.mItemMaxCountPerGroup];
    public readonly float[] mItemStartPosArray = new float[ItemPosMgr.mItemMaxCountPerGroup];
    public int mItemCount;
    public int mDirtyBeginIndex = ItemPosMgr.mItemMaxCountPerGroup;
    public float mGroupSize;
    public float mGroupStartPos;
    public float mGroupEndPos;
    public int mGroupIndex;
    public float mItemDefaultSize;

    /// <summary>A full group of items of <paramref name="itemDefaultSize"/>, its start positions stale.</summary>
    public ItemSizeGroup(int index, float itemDefaultSize)
    {
        mGroupIndex = index;
        mItemDefaultSize = itemDefaultSize;
        Array.Fill(mItemSizeArray, itemDefaultSize);
        mItemCount = ItemPosMgr.mItemMaxCountPerGroup;
        mGroupSize = itemDefaultSize * mItemCount;
        mDirtyBeginIndex = 0;
    }

    public bool IsDirty => mDirtyBeginIndex < mItemCount;

    /// <summary>Sets how many items the group holds; slots taken in anew start at the default size.</summary>
    public void SetItemCount(int count)
    {
        if (count == mItemCount) return;
        if (count > mItemCount)
        {
            // The slots beyond the old count belong to data that was never measured.
            Array.Fill(mItemSizeArray, mItemDefaultSize, mItemCount, count - mItemCount);
            mDirtyBeginIndex = Math.Min(mDirtyBeginIndex, mItemCount);
        }
        mItemCount = count;
        var size = 0f;
        for (var i = 0; i < count; i++) size += mItemSizeArray[i];
        mGroupSize = size;
    }

    /// <summary>Stores the size of slot <paramref name="index"/>; returns by how much the group's size changed.</summary>
    public float SetItemSize(int index, float size)
    {
        var old = mItemSizeArray[index];
        if (old == size) return 0;
        mItemSizeArray[index] = size;
        if (index < mDirtyBeginIndex) mDirtyBeginIndex = index;
        var change = size - old;
        mGroupSize += change;
        return change;
    }

    /// <summary>Recomputes the start positions from the first stale slot on.</summary>
    public void UpdateAllItemStartPos()
    {
        if (mDirtyBeginIndex >= mItemCount) return;
        var start = mDirtyBeginIndex == 0 ? 0 : mItemStartPosArray[mDirtyBeginIndex - 1] + mItemSizeArray[mDirtyBeginIndex - 1];
        for (var i = mDirtyBeginIndex; i < mItemCount; i++)
        {
            mItemStartPosArray[i] = start;
            start += mItemSizeArray[i];
        }
        mDirtyBeginIndex = mItemCount;
    }

    /// <summary>The start of slot <paramref name="index"/> within the group.</summary>
    public float GetItemStartPos(int index) => mItemStartPosArray[index];

    /// <summary>The slot whose [start, start + size] holds <paramref name="pos"/> (within the group), or -1.</summary>
    public int GetItemIndexByPos(float pos)
    {
        var low = 0;
        var high = mItemCount - 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            var start = mItemStartPosArray[mid];
            if (pos >= start && pos <= start + mItemSizeArray[mid]) return mid;
            if (pos > start) low = mid + 1;
            else high = mid - 1;
        }
        return -1;
    }
}
