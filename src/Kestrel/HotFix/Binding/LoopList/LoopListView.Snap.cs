using System.Numerics;
using Engine;
using Engine.EventSystems;

namespace Kestrel.HotFix.Binding;

public sealed partial class LoopListView : IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // Below this scroll speed a snap may start anywhere; above it only inside the scroll range widened by the margin.
    private const float RestingSnapSpeed = 2;
    private const float SnapRangeMargin = 3;

    private readonly SnapData mCurSnapData = new();
    private float mSmoothDumpRate = 0.3f;
    private float mSmoothDumpVel;
    private float mSnapFinishThreshold = 0.1f;
    private float mSnapVecThreshold = 145;
    private int mCurSnapNearestItemIndex = -1;
    private int mLeftSnapUpdateExtraCount = 1;
    private Vector2 mLastSnapCheckPos;
    private bool mIsDraging;
    private PointerEventData? mPointerEventData;
    private EventTriggerListener? mScrollBarClickEventListener;

    /// <summary>The data index of the shown item nearest to the view port's snap point; -1 before the first search.</summary>
    public int CurSnapNearestItemIndex => mCurSnapNearestItemIndex;

    /// <summary>Snaps to <paramref name="itemIndex"/> even when another item is nearer; dropped if it is not shown when the move starts.</summary>
    public void SetSnapTargetItemIndex(int itemIndex)
    {
        mCurSnapData.mSnapTargetIndex = itemIndex;
        mCurSnapData.mSnapStatus = SnapStatus.TargetHasSet;
        mCurSnapData.mIsForceSnapTo = true;
    }

    /// <summary>Completes a snap move under way at once.</summary>
    public void FinishSnapImmediately() => UpdateSnapMove(immediate: true);

    /// <summary>Runs one more search for the nearest item even if the content stands still.</summary>
    public void ForceSnapUpdateCheck()
    {
        if (mLeftSnapUpdateExtraCount <= 0) mLeftSnapUpdateExtraCount = 1;
    }

    public void ClearSnapData() => mCurSnapData.Clear();

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != InputButton.Left) return;
        mIsDraging = true;
        CacheDragPointerEventData(eventData);
        mCurSnapData.Clear();
        mOnBeginDragAction?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != InputButton.Left) return;
        CacheDragPointerEventData(eventData);
        mOnDragingAction?.Invoke();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != InputButton.Left) return;
        mIsDraging = false;
        mPointerEventData = null;
        mOnEndDragAction?.Invoke();
        ForceSnapUpdateCheck();
    }

    // The drag's record is the list's own, so that restarting the scroll rect's drag later reads this drag's state.
    private void CacheDragPointerEventData(PointerEventData eventData)
    {
        mPointerEventData ??= new PointerEventData(eventData.EventSystem);
        mPointerEventData.Button = eventData.Button;
        mPointerEventData.Position = eventData.Position;
        mPointerEventData.PointerPressRaycast = eventData.PointerPressRaycast;
        mPointerEventData.PointerCurrentRaycast = eventData.PointerCurrentRaycast;
    }

    private void SetScrollbarListener()
    {
        mScrollBarClickEventListener = null;
        var bar = mIsVertList ? mScrollRect!.VerticalScrollbar : mScrollRect!.HorizontalScrollbar;
        if (bar is null) return;
        var listener = EventTriggerListener.Get(bar.SceneObject)!;
        mScrollBarClickEventListener = listener;
        listener.onUp.AddListener(OnPointerUpInScrollBar);
        listener.onDown.AddListener(OnPointerDownInScrollBar);
    }

    private void OnPointerDownInScrollBar(SceneObject go, PointerEventData? eventData) => mCurSnapData.Clear();

    private void OnPointerUpInScrollBar(SceneObject go, PointerEventData? eventData) => ForceSnapUpdateCheck();

    private void UpdateSnapMove(bool immediate)
    {
        if (!mItemSnapEnable || mItemList.Count == 0) return;
        var position = mContainerTrans!.AnchoredPosition;
        var moved = position[_axis] != mLastSnapCheckPos[_axis];
        mLastSnapCheckPos = position;
        if (!moved && mLeftSnapUpdateExtraCount > 0)
        {
            mLeftSnapUpdateExtraCount--;
            moved = true;
        }
        if (moved) FindNearestItem();

        if (!CanSnap())
        {
            ClearSnapData();
            return;
        }
        var velocity = mScrollRect!.Velocity[_axis];
        UpdateCurSnapData();
        if (mCurSnapData.mSnapStatus != SnapStatus.SnapMoving) return;
        if (velocity != 0) mScrollRect.StopMovement();

        var previous = mCurSnapData.mCurSnapVal;
        var target = mCurSnapData.mTargetSnapVal;
        var next = Smoothing.SmoothDamp(previous, target, ref mSmoothDumpVel, mSmoothDumpRate, float.PositiveInfinity, Time.UnscaledDeltaTime);
        mCurSnapData.mCurSnapVal = next;
        var coordinate = position[_axis];
        if (immediate || MathF.Abs(target - next) < mSnapFinishThreshold)
        {
            coordinate += target - previous;
            mCurSnapData.mSnapStatus = SnapStatus.SnapMoveFinish;
            // The target, not the item that was nearest before this step: a named target finished at once is not
            // the nearest yet.
            if (mOnSnapItemFinished is not null && GetShownItemByItemIndex(mCurSnapData.mSnapTargetIndex) is { } item) mOnSnapItemFinished(this, item);
        }
        else
        {
            coordinate += next - previous;
        }
        var (min, max) = ScrollRange();
        ContentPos = Math.Clamp(coordinate, min, max);
    }

    // The shown items' distances to the snap point shrink up to the nearest one and grow after it.
    private void FindNearestItem()
    {
        var viewPortSnap = ViewPortSnapPoint();
        var start = ItemStartInViewPort(mItemList[0]);
        var nearest = 0;
        var nearestDistance = MathF.Abs(viewPortSnap - ItemSnapPoint(start, mItemList[0]));
        for (var i = 1; i < mItemList.Count; i++)
        {
            start += _sign * mItemList[i - 1].ItemSizeWithPadding;
            var distance = MathF.Abs(viewPortSnap - ItemSnapPoint(start, mItemList[i]));
            if (distance >= nearestDistance) break;
            nearest = i;
            nearestDistance = distance;
        }
        var item = mItemList[nearest];
        if (item.ItemIndex == mCurSnapNearestItemIndex) return;
        mCurSnapNearestItemIndex = item.ItemIndex;
        mOnSnapNearestChanged?.Invoke(this, item);
    }

    private void UpdateAllShownItemSnapData()
    {
        if (!mItemSnapEnable || mItemList.Count == 0) return;
        var viewPortSnap = ViewPortSnapPoint();
        var start = ItemStartInViewPort(mItemList[0]);
        for (var i = 0; i < mItemList.Count; i++)
        {
            if (i > 0) start += _sign * mItemList[i - 1].ItemSizeWithPadding;
            mItemList[i].DistanceWithViewPortSnapCenter = viewPortSnap - ItemSnapPoint(start, mItemList[i]);
        }
    }

    private bool CanSnap()
    {
        if (mIsDraging) return false;
        if (mScrollBarClickEventListener && mScrollBarClickEventListener!.IsPress) return false;
        if (ContentSize <= ViewPortSize) return false;
        var speed = MathF.Abs(mScrollRect!.Velocity[_axis]);
        if (speed > mSnapVecThreshold) return false;
        if (speed < RestingSnapSpeed) return true;
        // No snap starts while the content springs back from beyond an end.
        var (min, max) = ScrollRange();
        var position = ContentPos;
        return position >= min - SnapRangeMargin && position <= max + SnapRangeMargin;
    }

    private void UpdateCurSnapData()
    {
        if (mItemList.Count == 0)
        {
            mCurSnapData.Clear();
            return;
        }
        if (mCurSnapData.mSnapStatus == SnapStatus.SnapMoveFinish)
        {
            if (mCurSnapData.mSnapTargetIndex == mCurSnapNearestItemIndex) return;
            mCurSnapData.mSnapStatus = SnapStatus.NoTargetSet;
        }
        if (mCurSnapData.mSnapStatus == SnapStatus.SnapMoving)
        {
            if (mCurSnapData.mSnapTargetIndex == mCurSnapNearestItemIndex || mCurSnapData.mIsForceSnapTo) return;
            mCurSnapData.mSnapStatus = SnapStatus.NoTargetSet;
        }
        if (mCurSnapData.mSnapStatus == SnapStatus.NoTargetSet)
        {
            if (GetShownItemByItemIndex(mCurSnapNearestItemIndex) is null) return;
            mCurSnapData.mSnapTargetIndex = mCurSnapNearestItemIndex;
            mCurSnapData.mSnapStatus = SnapStatus.TargetHasSet;
            mCurSnapData.mIsForceSnapTo = false;
        }
        if (mCurSnapData.mSnapStatus == SnapStatus.TargetHasSet)
        {
            var target = GetShownItemByItemIndex(mCurSnapData.mSnapTargetIndex);
            if (target is null)
            {
                mCurSnapData.Clear();
                return;
            }
            UpdateAllShownItemSnapData();
            mCurSnapData.mSnapStatus = SnapStatus.SnapMoving;
            mCurSnapData.mTargetSnapVal = target.DistanceWithViewPortSnapCenter;
            mCurSnapData.mCurSnapVal = 0;
        }
    }

    // The content's coordinates along the list's axis at which the view port lies inside it.
    private (float Min, float Max) ScrollRange()
    {
        var hidden = Math.Max(0, ContentSize - ViewPortSize);
        return _sign < 0 ? (0, hidden) : (-hidden, 0);
    }

    // The view port's snap point in its own space, along the list's axis.
    private float ViewPortSnapPoint()
    {
        var rect = mViewPortRectTransform!.Rect;
        return _axis == 1 ? rect.Y + mViewPortSnapPivot.Y * rect.Height : rect.X + mViewPortSnapPivot.X * rect.Width;
    }

    // An item's start edge in the view port's space, along the list's axis.
    private float ItemStartInViewPort(LoopListItem item) => ContentPos + ItemStart(item);

    // An item's snap point in the view port's space, from its start edge there.
    private float ItemSnapPoint(float start, LoopListItem item)
    {
        var size = item.ItemSize;
        var minEdge = _sign < 0 ? start - size : start;
        return minEdge + size * mItemSnapPivot[_axis];
    }
}
