using System.Numerics;
using Engine;

namespace Kestrel.HotFix.Binding;

public sealed partial class LoopListView
{
    // How far past the view port's size the shown items are kept when the list moves to an item.
    private const float MoveRecycleMargin = 100;

    private Vector2 mLastFrameContainerPos;
    private Vector2 mAdjustedVec;
    private bool mNeedAdjustVec;

    /// <summary>
    /// Scrolls so that item <paramref name="itemIndex"/> (the last one when beyond the count) starts
    /// <paramref name="offset"/> units (0 to the view port's size) inside the view port's start edge, as far as the
    /// list's ends allow: no gap shows after the last item.
    /// </summary>
    public void MovePanelToItemIndex(int itemIndex, float offset)
    {
        if (!mListViewInited) return;
        mScrollRect!.StopMovement();
        mCurSnapData.Clear();
        if (itemIndex < 0 || mItemTotalCount == 0) return;
        if (mItemTotalCount > 0 && itemIndex >= mItemTotalCount) itemIndex = mItemTotalCount - 1;
        var viewPortSize = ViewPortSize;
        offset = Math.Clamp(offset, 0, Math.Max(0, viewPortSize));
        var coordinate = _sign * (Math.Max(0, -_sign * ContentPos) + offset);

        RecycleAllItem();
        var item = GetNewItemByIndex(itemIndex);
        if (item is null)
        {
            ClearAllTmpRecycledItem();
            return;
        }
        Place(item, coordinate);
        if (mSupportScrollBar) SetItemSize(itemIndex, item.ItemSize, item.Padding);
        mItemList.Add(item);
        UpdateContentSize();
        UpdateListView(viewPortSize + MoveRecycleMargin, viewPortSize + MoveRecycleMargin, viewPortSize, viewPortSize);
        AdjustPanelPos();
        ClearAllTmpRecycledItem();
    }

    /// <summary>Asks the callback again for the shown item of <paramref name="itemIndex"/>, in its place.</summary>
    public void RefreshItemByItemIndex(int itemIndex)
    {
        if (mItemList.Count == 0) return;
        var firstIndex = mItemList[0].ItemIndex;
        if (itemIndex < firstIndex || itemIndex > mItemList[^1].ItemIndex) return;
        var slot = itemIndex - firstIndex;
        var old = mItemList[slot];
        var coordinate = ItemStart(old);
        RecycleItemTmp(old);
        var item = GetNewItemByIndex(itemIndex);
        if (item is null)
        {
            RefreshAllShownItemWithFirstIndex(firstIndex);
            return;
        }
        mItemList[slot] = item;
        Place(item, coordinate);
        OnItemSizeChanged(itemIndex);
        ClearAllTmpRecycledItem();
    }

    /// <summary>Asks the callback again for every shown item.</summary>
    public void RefreshAllShownItem()
    {
        if (mItemList.Count == 0) return;
        RefreshAllShownItemWithFirstIndex(mItemList[0].ItemIndex);
    }

    /// <summary>Shows as many items as are shown now, from <paramref name="firstItemIndex"/> on, where the first one is.</summary>
    public void RefreshAllShownItemWithFirstIndex(int firstItemIndex)
    {
        var count = mItemList.Count;
        if (count == 0) return;
        var coordinate = ItemStart(mItemList[0]);
        RecycleAllItem();
        for (var i = 0; i < count; i++)
        {
            var index = firstItemIndex + i;
            var item = GetNewItemByIndex(index);
            if (item is null) break;
            Place(item, coordinate);
            if (mSupportScrollBar) SetItemSize(index, item.ItemSize, item.Padding);
            mItemList.Add(item);
        }
        UpdateContentSize();
        UpdateAllShownItemsPos();
        ClearAllTmpRecycledItem();
    }

    /// <summary>Rebuilds the pool of a template whose object changed, and fetches the shown items anew.</summary>
    public void OnItemTemplateChanged(string templateName)
    {
        var data = GetItemTemplateConfData(templateName);
        if (data is null || !mItemPoolDict.TryGetValue(templateName, out var pool)) return;
        var hadShown = mItemList.Count > 0;
        var firstIndex = hadShown ? mItemList[0].ItemIndex : 0;
        var coordinate = hadShown ? ItemStart(mItemList[0]) : 0;
        RecycleAllItem();
        ClearAllTmpRecycledItem();
        pool.DestroyAllItem();
        pool.Init(data.mItemTemplate!, data.mPadding, data.mStartPosOffset, data.mInitCreateCount, mContainerTrans!);
        if (!hadShown) return;
        var item = GetNewItemByIndex(firstIndex);
        if (item is null) return;
        Place(item, coordinate);
        if (mSupportScrollBar) SetItemSize(firstIndex, item.ItemSize, item.Padding);
        mItemList.Add(item);
        UpdateContentSize();
        UpdateAllShownItemsPos();
        UpdateListView(mDistanceForRecycle0, mDistanceForRecycle1, mDistanceForNew0, mDistanceForNew1);
        ClearAllTmpRecycledItem();
    }

    /// <summary>
    /// Lays the shown items out one after another from the first one's place (its indexed start with scroll-bar
    /// support, else the content's start), moving the content against them so nothing moves on screen; under a drag
    /// the scroll rect's drag restarts from here, keeping its speed.
    /// </summary>
    private void UpdateAllShownItemsPos()
    {
        if (mItemList.Count == 0) return;
        var deltaTime = Time.UnscaledDeltaTime;
        // A frame of no length measures no speed.
        mAdjustedVec = deltaTime > 0 ? (mContainerTrans!.AnchoredPosition - mLastFrameContainerPos) / deltaTime : Vector2.Zero;
        var start = mSupportScrollBar ? _sign * mItemPosMgr.GetItemPos(mItemList[0].ItemIndex) : 0;
        var before = ItemStart(mItemList[0]);
        var value = start;
        foreach (var item in mItemList)
        {
            Place(item, value);
            value += _sign * (item.ItemSize + item.Padding);
        }
        var moved = start - before;
        if (moved != 0) ContentPos -= moved;
        if (mIsDraging && mPointerEventData is not null)
        {
            mScrollRect!.OnBeginDrag(mPointerEventData);
            mScrollRect.Rebuild();
            mScrollRect.Velocity = mAdjustedVec;
            mNeedAdjustVec = true;
        }
    }

    /// <summary>Closes a gap before the first item or after the last one.</summary>
    private void AdjustPanelPos()
    {
        if (mItemList.Count == 0) return;
        UpdateAllShownItemsPos();
        var viewPortSize = ViewPortSize;
        var first = mItemList[0];
        if (ContentSize <= viewPortSize || _sign * (ContentPos + ItemStart(first)) > 0)
        {
            ContentPos = 0;
            Place(first, 0);
            UpdateAllShownItemsPos();
            return;
        }
        var last = mItemList[^1];
        var gap = viewPortSize - (_sign * (ContentPos + ItemStart(last)) + last.ItemSize);
        if (gap <= 0) return;
        Place(first, ItemStart(first) + _sign * gap);
        UpdateAllShownItemsPos();
    }
}
