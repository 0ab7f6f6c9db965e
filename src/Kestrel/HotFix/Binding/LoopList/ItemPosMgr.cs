namespace Kestrel.HotFix.Binding;

/// <summary>
/// The position index of a loop list with scroll-bar support: every item's size with padding, in groups of
/// <see cref="mItemMaxCountPerGroup"/>, so that an item's start and the item at a scroll offset are found without
/// walking the whole list. Stale groups are brought up to date a few at a time each frame, and all of them before
/// any position is read.
/// </summary>
public sealed class ItemPosMgr
{
    /// <summary>Items per group.</summary>
    public static readonly int mItemMaxCountPerGroup = 100;

    // A frame's step brings at most this many stale groups up to date.
    private const int GroupsPerPartialUpdate = 2;

    public readonly List<ItemSizeGroup> mItemSizeGroupList = [];
    public int mDirtyBeginIndex = int.MaxValue;
    public float mTotalSize;
    public float mItemDefaultSize = 20;

    public ItemPosMgr(float itemDefaultSize)
    {
        mItemDefaultSize = itemDefaultSize;
    }

    /// <summary>Holds <paramref name="maxCount"/> items: whole groups and a last group of the rest.</summary>
    public void SetItemMaxCount(int maxCount)
    {
        mDirtyBeginIndex = 0;
        mTotalSize = 0;
        var last = maxCount % mItemMaxCountPerGroup;
        var groups = maxCount / mItemMaxCountPerGroup;
        if (last > 0) groups++;
        else last = mItemMaxCountPerGroup;
        if (groups < mItemSizeGroupList.Count) mItemSizeGroupList.RemoveRange(groups, mItemSizeGroupList.Count - groups);
        for (var i = mItemSizeGroupList.Count; i < groups; i++) mItemSizeGroupList.Add(new ItemSizeGroup(i, mItemDefaultSize));
        for (var i = 0; i < groups; i++)
        {
            var group = mItemSizeGroupList[i];
            group.SetItemCount(i == groups - 1 ? last : mItemMaxCountPerGroup);
            mTotalSize += group.mGroupSize;
        }
    }

    /// <summary>Stores the size with padding of item <paramref name="itemIndex"/>.</summary>
    public void SetItemSize(int itemIndex, float size)
    {
        var groupIndex = itemIndex / mItemMaxCountPerGroup;
        var change = mItemSizeGroupList[groupIndex].SetItemSize(itemIndex % mItemMaxCountPerGroup, size);
        if (change == 0) return;
        mTotalSize += change;
        if (groupIndex < mDirtyBeginIndex) mDirtyBeginIndex = groupIndex;
    }

    /// <summary>Brings the stale groups up to date: all of them, or a frame's share.</summary>
    public void Update(bool updateAll)
    {
        var count = mItemSizeGroupList.Count;
        var updated = 0;
        while (mDirtyBeginIndex < count)
        {
            var i = mDirtyBeginIndex++;
            var group = mItemSizeGroupList[i];
            group.UpdateAllItemStartPos();
            group.mGroupStartPos = i == 0 ? 0 : mItemSizeGroupList[i - 1].mGroupEndPos;
            group.mGroupEndPos = group.mGroupStartPos + group.mGroupSize;
            if (!updateAll && ++updated >= GroupsPerPartialUpdate) return;
        }
    }

    /// <summary>The start of item <paramref name="itemIndex"/> from the list's start edge.</summary>
    public float GetItemPos(int itemIndex)
    {
        Update(true);
        var group = mItemSizeGroupList[itemIndex / mItemMaxCountPerGroup];
        return group.mGroupStartPos + group.GetItemStartPos(itemIndex % mItemMaxCountPerGroup);
    }

    /// <summary>
    /// The item whose extent holds <paramref name="pos"/> and its start; false, with index 0 and position 0, when none
    /// does.
    /// </summary>
    public bool GetItemIndexAndPosAtGivenPos(float pos, ref int index, ref float itemPos)
    {
        Update(true);
        index = 0;
        itemPos = 0;
        var low = 0;
        var high = mItemSizeGroupList.Count - 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            var group = mItemSizeGroupList[mid];
            if (pos >= group.mGroupStartPos && pos <= group.mGroupEndPos)
            {
                var slot = group.GetItemIndexByPos(pos - group.mGroupStartPos);
                if (slot < 0) return false;
                index = mid * mItemMaxCountPerGroup + slot;
                itemPos = group.mGroupStartPos + group.GetItemStartPos(slot);
                return true;
            }
            if (pos > group.mGroupEndPos) low = mid + 1;
            else high = mid - 1;
        }
        return false;
    }
}
