namespace Kestrel.HotFix.Binding;

public sealed partial class LoopListView
{
    // Distances along the list direction are "depths": how far past the view port's start edge, towards the list's
    // end, a point lies (negative before the start edge). The view port's start edge is at depth 0, its end edge at
    // its size; the arrangements differ only in their axis and sign.

    /// <summary>Adds and releases items at both ends until the shown items cover the view port and the given distances.</summary>
    private void UpdateListView(float distanceForRecycle0, float distanceForRecycle1, float distanceForNew0, float distanceForNew1)
    {
        mListUpdateCheckFrameCount++;
        var loopCount = 0;
        while (true)
        {
            loopCount++;
            if (loopCount >= MaxUpdateLoops)
            {
                Log.PrintError((mIsVertList ? "UpdateListView Vertical while loop " : "UpdateListView  Horizontal while loop ")
                    + loopCount + " times! something is wrong!");
                return;
            }
            if (!UpdateOneStep(distanceForRecycle0, distanceForRecycle1, distanceForNew0, distanceForNew1)) return;
        }
    }

    /// <summary>One change at the ends of the shown items; false when nothing changed.</summary>
    private bool UpdateOneStep(float distanceForRecycle0, float distanceForRecycle1, float distanceForNew0, float distanceForNew1)
    {
        if (mItemTotalCount == 0)
        {
            if (mItemList.Count > 0) RecycleAllItem();
            return false;
        }
        if (mItemList.Count == 0) return ShowFirstItem();

        var contentPos = ContentPos;
        var first = mItemList[0];
        var firstStart = _sign * (contentPos + ItemStart(first));
        if (!mIsDraging && first.ItemCreatedCheckFrameCount != mListUpdateCheckFrameCount && -(firstStart + first.ItemSize) > distanceForRecycle0)
        {
            mItemList.RemoveAt(0);
            RecycleItemTmp(first);
            if (!mSupportScrollBar) UpdateContentSize();
            CheckIfNeedUpdataItemPos();
            return true;
        }

        var viewEnd = ViewPortSize;
        var last = mItemList[^1];
        var lastStart = _sign * (contentPos + ItemStart(last));
        if (!mIsDraging && last.ItemCreatedCheckFrameCount != mListUpdateCheckFrameCount && lastStart - viewEnd > distanceForRecycle1)
        {
            mItemList.RemoveAt(mItemList.Count - 1);
            RecycleItemTmp(last);
            if (!mSupportScrollBar) UpdateContentSize();
            CheckIfNeedUpdataItemPos();
            return true;
        }

        if (lastStart + last.ItemSize - viewEnd < distanceForNew1 && AddAfterLast(last)) return true;
        if (-firstStart < distanceForNew0 && AddBeforeFirst(first)) return true;
        return false;
    }

    // With nothing shown, the item at the content's scroll offset (item 0 there without scroll-bar support).
    private bool ShowFirstItem()
    {
        var offset = Math.Max(0, -_sign * ContentPos);
        var index = 0;
        var pos = offset;
        if (mSupportScrollBar) mItemPosMgr.GetItemIndexAndPosAtGivenPos(offset, ref index, ref pos);
        var item = GetNewItemByIndex(index);
        if (item is null) return false;
        if (mSupportScrollBar) SetItemSize(index, item.ItemSize, item.Padding);
        mItemList.Add(item);
        Place(item, _sign * pos);
        UpdateContentSize();
        return true;
    }

    private bool AddAfterLast(LoopListItem last)
    {
        if (last.ItemIndex > mCurReadyMaxItemIndex)
        {
            mCurReadyMaxItemIndex = last.ItemIndex;
            mNeedCheckNextMaxItem = true;
        }
        var next = last.ItemIndex + 1;
        if (next > mCurReadyMaxItemIndex && !mNeedCheckNextMaxItem) return false;
        var item = GetNewItemByIndex(next);
        if (item is null)
        {
            // A bottom-to-top list keeps what it knew of the end, as the list always has.
            if (mArrangeType != ListItemArrangeType.BottomToTop) mCurReadyMaxItemIndex = last.ItemIndex;
            mNeedCheckNextMaxItem = false;
            CheckIfNeedUpdataItemPos();
            return false;
        }
        if (mSupportScrollBar) SetItemSize(next, item.ItemSize, item.Padding);
        mItemList.Add(item);
        Place(item, ItemStart(last) + _sign * (last.ItemSize + last.Padding));
        UpdateContentSize();
        CheckIfNeedUpdataItemPos();
        if (next > mCurReadyMaxItemIndex) mCurReadyMaxItemIndex = next;
        return true;
    }

    private bool AddBeforeFirst(LoopListItem first)
    {
        if (first.ItemIndex < mCurReadyMinItemIndex)
        {
            mCurReadyMinItemIndex = first.ItemIndex;
            mNeedCheckNextMinItem = true;
        }
        var previous = first.ItemIndex - 1;
        if (previous < mCurReadyMinItemIndex && !mNeedCheckNextMinItem) return false;
        var item = GetNewItemByIndex(previous);
        if (item is null)
        {
            if (mArrangeType != ListItemArrangeType.BottomToTop) mCurReadyMinItemIndex = first.ItemIndex;
            mNeedCheckNextMinItem = false;
            return false;
        }
        if (mSupportScrollBar) SetItemSize(previous, item.ItemSize, item.Padding);
        mItemList.Insert(0, item);
        Place(item, ItemStart(first) - _sign * (item.ItemSize + item.Padding));
        UpdateContentSize();
        CheckIfNeedUpdataItemPos();
        if (previous < mCurReadyMinItemIndex) mCurReadyMinItemIndex = previous;
        return true;
    }

    // Lays the shown items out again when they no longer fit the content: the first starts before it, or is the
    // first known item and does not start at its start; the last ends past it, or is the last known item and does not
    // end at its end.
    private void CheckIfNeedUpdataItemPos()
    {
        if (mItemList.Count == 0) return;
        var first = mItemList[0];
        var firstStart = _sign * ItemStart(first);
        if (firstStart < 0 || (first.ItemIndex == mCurReadyMinItemIndex && firstStart != 0))
        {
            UpdateAllShownItemsPos();
            return;
        }
        var last = mItemList[^1];
        var lastEnd = _sign * ItemStart(last) + last.ItemSize;
        var contentSize = ContentSize;
        if (lastEnd > contentSize || (last.ItemIndex == mCurReadyMaxItemIndex && lastEnd != contentSize)) UpdateAllShownItemsPos();
    }
}
