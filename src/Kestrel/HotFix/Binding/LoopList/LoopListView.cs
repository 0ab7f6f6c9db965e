using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// A long scrolling list on the scroll rect of its object: only the items near the view port are alive, the rest go
/// back to per-template pools, and the caller's callback is asked for the item of a data index when it comes into
/// view. Items of different sizes are laid out one after another from the start edge of the arrangement; with
/// scroll-bar support every item's size is indexed, so the content has its true length. The content must be a
/// direct child of the view port, unscaled. Optionally, once a scroll comes to rest, the item nearest to the view
/// port's snap point glides onto it. Main thread only.
/// </summary>
public sealed partial class LoopListView : EngineBehaviour
{
    // The shown-item update gives up (and says so) when a step still reports a change after this many runs.
    private const int MaxUpdateLoops = 9999;

    // Scenes set these fields by name.
    [SerializeField] private List<ItemTemplateConfData> mItemTemplateDataList = [];
    [SerializeField] private ListItemArrangeType mArrangeType = ListItemArrangeType.TopToBottom;
    [SerializeField] private bool mSupportScrollBar = true;
    [SerializeField] private bool mItemSnapEnable;
    [SerializeField] private Vector2 mViewPortSnapPivot;
    [SerializeField] private Vector2 mItemSnapPivot;

    private readonly Dictionary<string, ItemPool> mItemPoolDict = [];
    private readonly List<ItemPool> mItemPoolList = [];
    private readonly List<LoopListItem> mItemList = [];
    private bool mIsVertList;
    private ScrollRect? mScrollRect;
    private RectTransform? mScrollRectTransform;
    private RectTransform? mViewPortRectTransform;
    private RectTransform? mContainerTrans;
    private int mItemTotalCount;
    private Func<LoopListView, int, LoopListItem?>? mOnGetItemByIndex;
    private int mCurReadyMinItemIndex;
    private int mCurReadyMaxItemIndex;
    private bool mNeedCheckNextMinItem = true;
    private bool mNeedCheckNextMaxItem = true;
    private ItemPosMgr mItemPosMgr = new(20);
    private int mLastItemIndex;
    private float mLastItemPadding;
    private int mListUpdateCheckFrameCount;
    private bool mListViewInited;

    private float mDistanceForRecycle0 = 300;
    private float mDistanceForNew0 = 200;
    private float mDistanceForRecycle1 = 300;
    private float mDistanceForNew1 = 200;
    private float mItemDefaultWithPaddingSize = 20;

    // The list's axis (0 for x, 1 for y) and the sign of its growth along it: -1 downwards or leftwards.
    private int _axis = 1;
    private float _sign = -1;

    /// <summary>Called with the list view and the item when a snap move ends on it.</summary>
    public Action<LoopListView, LoopListItem>? mOnSnapItemFinished;

    /// <summary>Called with the list view and the item when another shown item becomes nearest to the snap point.</summary>
    public Action<LoopListView, LoopListItem>? mOnSnapNearestChanged;

    public Action? mOnBeginDragAction;
    public Action? mOnDragingAction;
    public Action? mOnEndDragAction;

    /// <summary>The direction the list grows in; set it before <see cref="InitListView"/>.</summary>
    public ListItemArrangeType ArrangeType
    {
        get => mArrangeType;
        set => mArrangeType = value;
    }

    public bool IsVertList => mIsVertList;

    /// <summary>The number of data entries; negative for an unbounded list.</summary>
    public int ItemTotalCount => mItemTotalCount;

    /// <summary>The content rectangle the items live in.</summary>
    public RectTransform? ContainerTrans => mContainerTrans;

    public ScrollRect? ScrollRect => mScrollRect;

    public bool IsDraging => mIsDraging;

    /// <summary>The templates; add to them before <see cref="InitListView"/>.</summary>
    public List<ItemTemplateConfData> ItemTemplateDataList => mItemTemplateDataList;

    public bool ItemSnapEnable
    {
        get => mItemSnapEnable;
        set => mItemSnapEnable = value;
    }

    /// <summary>Whether every item's size is indexed so the content has its full length; set it before <see cref="InitListView"/>.</summary>
    public bool SupportScrollBar
    {
        get => mSupportScrollBar;
        set => mSupportScrollBar = value;
    }

    /// <summary>The view port's snap point, as fractions of its size from its bottom-left corner.</summary>
    public Vector2 ViewPortSnapPivot
    {
        get => mViewPortSnapPivot;
        set => mViewPortSnapPivot = value;
    }

    /// <summary>Each item's snap point, as fractions of its size from its bottom-left corner.</summary>
    public Vector2 ItemSnapPivot
    {
        get => mItemSnapPivot;
        set => mItemSnapPivot = value;
    }

    /// <summary>The view port's length along the list direction.</summary>
    public float ViewPortSize => mIsVertList ? ViewPortHeight : ViewPortWidth;

    public float ViewPortWidth => mViewPortRectTransform?.Rect.Width ?? 0;

    public float ViewPortHeight => mViewPortRectTransform?.Rect.Height ?? 0;

    public int ShownItemCount => mItemList.Count;

    /// <summary>
    /// Sets the list up once: the scroll rect of this object, the pools of the templates, the callback that makes the
    /// item of a data index (through <see cref="NewListViewItem"/>; null ends the list there) and the item count.
    /// </summary>
    public void InitListView(int itemTotalCount, Func<LoopListView, int, LoopListItem?> onGetItemByIndex, LoopListViewInitParam? initParam = null)
    {
        if (initParam is not null)
        {
            mDistanceForRecycle0 = initParam.mDistanceForRecycle0;
            mDistanceForNew0 = initParam.mDistanceForNew0;
            mDistanceForRecycle1 = initParam.mDistanceForRecycle1;
            mDistanceForNew1 = initParam.mDistanceForNew1;
            mSmoothDumpRate = initParam.mSmoothDumpRate;
            mSnapFinishThreshold = initParam.mSnapFinishThreshold;
            mSnapVecThreshold = initParam.mSnapVecThreshold;
            mItemDefaultWithPaddingSize = initParam.mItemDefaultWithPaddingSize;
        }
        mScrollRect = SceneObject.GetComponent<ScrollRect>();
        if (mScrollRect is null)
        {
            Log.PrintError("ListView Init Failed! ScrollRect component not found!");
            return;
        }
        if (mDistanceForRecycle0 <= mDistanceForNew0) Log.PrintError("mDistanceForRecycle0 should be bigger than mDistanceForNew0");
        if (mDistanceForRecycle1 <= mDistanceForNew1) Log.PrintError("mDistanceForRecycle1 should be bigger than mDistanceForNew1");
        mCurSnapData.Clear();
        mItemPosMgr = new ItemPosMgr(mItemDefaultWithPaddingSize);
        mScrollRectTransform = mScrollRect.RectTransform;
        mContainerTrans = mScrollRect.Content;
        mViewPortRectTransform = mScrollRect.Viewport ? mScrollRect.Viewport : mScrollRectTransform;
        if (mScrollRect.HorizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport && mScrollRect.HorizontalScrollbar is not null)
            Log.PrintError("ScrollRect.horizontalScrollbarVisibility cannot be set to AutoHideAndExpandViewport");
        if (mScrollRect.VerticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport && mScrollRect.VerticalScrollbar is not null)
            Log.PrintError("ScrollRect.verticalScrollbarVisibility cannot be set to AutoHideAndExpandViewport");
        if (mContainerTrans is null)
        {
            Log.PrintError("ListView Init Failed! ScrollRect has no content.");
            return;
        }
        mIsVertList = mArrangeType is ListItemArrangeType.TopToBottom or ListItemArrangeType.BottomToTop;
        _axis = mIsVertList ? 1 : 0;
        _sign = mArrangeType is ListItemArrangeType.TopToBottom or ListItemArrangeType.RightToLeft ? -1 : 1;
        mScrollRect.Horizontal = !mIsVertList;
        mScrollRect.Vertical = mIsVertList;
        SetToStartEdge(mViewPortRectTransform!, anchorsToo: false);
        SetToStartEdge(mContainerTrans, anchorsToo: true);
        SetScrollbarListener();
        InitItemPool();
        mOnGetItemByIndex = onGetItemByIndex;
        if (mListViewInited) Log.PrintError("LoopListView.InitListView method can be called only once.");
        mListViewInited = true;
        ResetListView();
        SetListItemCount(itemTotalCount, resetPos: true);
    }

    /// <summary>Puts the content back at the start and lets the snap look for the nearest item again.</summary>
    public void ResetListView()
    {
        if (mContainerTrans is null) return;
        mContainerTrans.AnchoredPosition = Vector2.Zero;
        mContainerTrans.LocalPosition = mContainerTrans.LocalPosition with { Z = 0 };
        ForceSnapUpdateCheck();
    }

    /// <summary>
    /// Changes the number of data entries (negative: unbounded, which turns scroll-bar support off). With
    /// <paramref name="resetPos"/>, or when nothing is shown, the list moves to item 0; when the shown items run past
    /// the new end, to the new last item; else they stay where they are.
    /// </summary>
    public void SetListItemCount(int itemCount, bool resetPos = true)
    {
        if (itemCount == mItemTotalCount) return;
        mCurSnapData.Clear();
        mItemTotalCount = itemCount;
        if (mItemTotalCount < 0) mSupportScrollBar = false;
        mItemPosMgr.SetItemMaxCount(mSupportScrollBar ? mItemTotalCount : 0);
        if (mItemTotalCount == 0)
        {
            mCurReadyMinItemIndex = 0;
            mCurReadyMaxItemIndex = 0;
            mNeedCheckNextMinItem = true;
            mNeedCheckNextMaxItem = true;
            RecycleAllItem();
            ClearAllTmpRecycledItem();
            UpdateContentSize();
            return;
        }
        mLeftSnapUpdateExtraCount = 1;
        mNeedCheckNextMaxItem = true;
        mNeedCheckNextMinItem = true;
        if (resetPos || mItemList.Count == 0)
        {
            MovePanelToItemIndex(0, 0);
            return;
        }
        var maxItemIndex = mItemTotalCount - 1;
        if (mItemTotalCount > 0 && mItemList[^1].ItemIndex > maxItemIndex)
        {
            MovePanelToItemIndex(maxItemIndex, 0);
            return;
        }
        UpdateContentSize();
        UpdateAllShownItemsPos();
    }

    /// <summary>For the caller's callback: a pooled or new item of the template, in the content, at rest; null for an unknown template.</summary>
    public LoopListItem? NewListViewItem(string itemTemplateName)
    {
        if (!mItemPoolDict.TryGetValue(itemTemplateName, out var pool)) return null;
        var item = pool.GetItem();
        var rect = item.CachedRectTransform;
        if (rect.Parent != mContainerTrans) rect.SetParent(mContainerTrans, worldPositionStays: false);
        rect.LocalScale = Vector3.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalPosition = rect.LocalPosition with { Z = 0 };
        rect.LocalRotation = Quaternion.Identity;
        item.ParentListView = this;
        return item;
    }

    public ItemTemplateConfData? GetItemTemplateConfData(string templateName)
    {
        foreach (var data in mItemTemplateDataList)
            if (data.mItemTemplate && data.mItemTemplate!.Name == templateName) return data;
        return null;
    }

    /// <summary>The shown item of data index <paramref name="itemIndex"/>, or null outside the shown range.</summary>
    public LoopListItem? GetShownItemByItemIndex(int itemIndex)
    {
        if (mItemList.Count == 0) return null;
        var first = mItemList[0].ItemIndex;
        if (itemIndex < first || itemIndex > mItemList[^1].ItemIndex) return null;
        return mItemList[itemIndex - first];
    }

    /// <summary>The <paramref name="index"/>-th shown item, or null.</summary>
    public LoopListItem? GetShownItemByIndex(int index) => index >= 0 && index < mItemList.Count ? mItemList[index] : null;

    /// <summary>Where <paramref name="item"/> stands among the shown items, or -1.</summary>
    public int GetIndexInShownItemList(LoopListItem? item) => item is null ? -1 : mItemList.IndexOf(item);

    public void DoActionForEachShownItem(Action<LoopListItem, object?> action, object? param)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in mItemList) action(item, param);
    }

    /// <summary>Measures a shown item again after the caller changed its size, and lays the shown items out anew.</summary>
    public void OnItemSizeChanged(int itemIndex)
    {
        var item = GetShownItemByItemIndex(itemIndex);
        if (item is null) return;
        if (mSupportScrollBar) SetItemSize(itemIndex, item.ItemSize, item.Padding);
        UpdateContentSize();
        UpdateAllShownItemsPos();
    }

    /// <summary>Inactive items of every template, ready for reuse (for tests and benches).</summary>
    internal int PooledItemCount => mItemPoolList.Sum(pool => pool.PooledCount);

    private void Update()
    {
        if (!mListViewInited) return;
        if (mNeedAdjustVec)
        {
            mNeedAdjustVec = false;
            var velocity = mScrollRect!.Velocity;
            if (velocity[_axis] * mAdjustedVec[_axis] > 0) mScrollRect.Velocity = mAdjustedVec;
        }
        if (mSupportScrollBar) mItemPosMgr.Update(false);
        UpdateSnapMove(immediate: false);
        UpdateListView(mDistanceForRecycle0, mDistanceForRecycle1, mDistanceForNew0, mDistanceForNew1);
        ClearAllTmpRecycledItem();
        mLastFrameContainerPos = mContainerTrans!.AnchoredPosition;
    }

    private void InitItemPool()
    {
        foreach (var data in mItemTemplateDataList)
        {
            var template = data.mItemTemplate;
            if (!template)
            {
                Log.PrintError("A item template is null ");
                continue;
            }
            var name = template!.Name;
            if (mItemPoolDict.ContainsKey(name))
            {
                Log.PrintError("A item template with name " + name + " has existed!");
                continue;
            }
            if (template.Transform is not RectTransform rect)
            {
                Log.PrintError("RectTransform component is not found in the item template " + name);
                continue;
            }
            SetToStartEdge(rect, anchorsToo: true);
            if (template.GetComponent<LoopListItem>() is null) template.AddComponent<LoopListItem>();
            var pool = new ItemPool();
            pool.Init(template, data.mPadding, data.mStartPosOffset, data.mInitCreateCount, mContainerTrans!);
            mItemPoolDict.Add(name, pool);
            mItemPoolList.Add(pool);
        }
    }

    // Puts the pivot (and the anchors) of a rectangle on the start edge of the arrangement, on the list's axis only.
    private void SetToStartEdge(RectTransform rect, bool anchorsToo)
    {
        var edge = mArrangeType is ListItemArrangeType.TopToBottom or ListItemArrangeType.RightToLeft ? 1f : 0f;
        if (anchorsToo)
        {
            var min = rect.AnchorMin;
            var max = rect.AnchorMax;
            min[_axis] = edge;
            max[_axis] = edge;
            rect.AnchorMin = min;
            rect.AnchorMax = max;
        }
        var pivot = rect.Pivot;
        pivot[_axis] = edge;
        rect.Pivot = pivot;
    }

    private LoopListItem? GetNewItemByIndex(int index)
    {
        if (mSupportScrollBar && index < 0) return null;
        if (mItemTotalCount > 0 && index >= mItemTotalCount) return null;
        var item = mOnGetItemByIndex!(this, index);
        if (item is null) return null;
        item.ItemIndex = index;
        item.ItemCreatedCheckFrameCount = mListUpdateCheckFrameCount;
        return item;
    }

    private void SetItemSize(int itemIndex, float itemSize, float padding)
    {
        mItemPosMgr.SetItemSize(itemIndex, itemSize + padding);
        if (itemIndex < mLastItemIndex) return;
        mLastItemIndex = itemIndex;
        mLastItemPadding = padding;
    }

    private void RecycleItemTmp(LoopListItem item)
    {
        if (string.IsNullOrEmpty(item.ItemTemplateName)) return;
        if (mItemPoolDict.TryGetValue(item.ItemTemplateName, out var pool)) pool.RecycleItem(item);
    }

    private void RecycleAllItem()
    {
        foreach (var item in mItemList) RecycleItemTmp(item);
        mItemList.Clear();
    }

    private void ClearAllTmpRecycledItem()
    {
        foreach (var pool in mItemPoolList) pool.ClearTmpRecycledItem();
    }

    private float GetContentPanelSize()
    {
        if (mSupportScrollBar) return Math.Max(0, mItemPosMgr.mTotalSize > 0 ? mItemPosMgr.mTotalSize - mLastItemPadding : 0);
        if (mItemList.Count == 0) return 0;
        var size = 0f;
        foreach (var item in mItemList) size += item.ItemSizeWithPadding;
        return size - mItemList[^1].Padding;
    }

    private void UpdateContentSize()
    {
        var size = GetContentPanelSize();
        if (mContainerTrans!.Rect.Size[_axis] != size) mContainerTrans.SetSizeWithCurrentAnchors((Axis)_axis, size);
    }

    private float ContentSize => mContainerTrans!.Rect.Size[_axis];

    // The content's offset from the view port's start edge along the list's axis: the scroll amount, signed.
    private float ContentPos
    {
        get => mContainerTrans!.AnchoredPosition[_axis];
        set
        {
            var position = mContainerTrans!.AnchoredPosition;
            position[_axis] = value;
            mContainerTrans.AnchoredPosition = position;
        }
    }

    // Where an item's start edge lies in the content, along the list's axis.
    private float ItemStart(LoopListItem item) => item.CachedRectTransform.AnchoredPosition[_axis];

    // Places an item's start edge at a coordinate along the list's axis, with its own offset across it.
    private void Place(LoopListItem item, float coordinate) =>
        item.CachedRectTransform.AnchoredPosition = mIsVertList ? new Vector2(item.StartPosOffset, coordinate) : new Vector2(coordinate, item.StartPosOffset);
}
