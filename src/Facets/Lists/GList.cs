/*
 * Builds its column along one of two paths. A normal list matches its children to the item count,
 * renders each one and stacks them by their heights. A virtual list first turns the whole count
 * into stored addresses and top positions, then places objects only where those positions meet the
 * view, and repeats that second step on each scroll. Both paths draw objects from one pool and
 * hand them back to it. Assigning the provider, renderer or gap refreshes nothing by itself, so
 * set them before the item count.
 */
using System.Numerics;

namespace Facets;

/// <summary>
/// A scrolling column of items created from item addresses. A normal list holds one object per item; a virtual list
/// (<see cref="SetVirtual"/>) holds objects only for the items in view and reuses them, through
/// <see cref="itemProvider"/> and <see cref="itemRenderer"/>, as the view scrolls. Main thread only.
/// </summary>
public sealed class GList : GComponent
{
    /// <summary>
    /// Objects are stored under their package item's address, so a request finds one only if it
    /// uses the same string.
    /// </summary>
    private readonly Dictionary<string, Stack<GObject>> _pool = [];
    /// <summary>
    /// Filled only in virtual mode, where child order says nothing about item order because new
    /// objects are appended.
    /// </summary>
    private readonly Dictionary<GObject, int> _itemIndices = [];
    /// <summary>
    /// One size per address, kept once measured, so virtual items sharing an address share a
    /// height.
    /// </summary>
    private readonly Dictionary<string, Vector2> _itemSizes = [];
    /// <summary>
    /// Parallel to _urls and in ascending order, which the binary search relies on.
    /// </summary>
    private float[] _itemTops = [];
    private string[] _urls = [];
    private int _numItems;

    public GList()
    {
        EnableScrolling();
        onClick.Add(OnClicked);
        onScroll.Add(OnScrolled);
    }

    /// <summary>The item address used when there is no provider.</summary>
    public string? defaultItem { get; set; }

    public ListItemProvider? itemProvider { get; set; }

    public ListItemRenderer? itemRenderer { get; set; }

    /// <summary>Space between items, in design pixels.</summary>
    public float lineGap { get; set; }

    public bool isVirtual { get; private set; }

    public ListSelectionMode selectionMode { get; set; }

    /// <summary>The selected item index, or -1.</summary>
    public int selectedIndex { get; set; } = -1;

    /// <summary>An item was clicked; the context's data is the item object.</summary>
    public EventListener onClickItem => GetListener(EventTypes.ClickItem);

    /// <summary>How many items the list shows; setting it (re)renders the items in view.</summary>
    public int numItems
    {
        get => isVirtual ? _numItems : numChildren;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (isVirtual)
            {
                _numItems = value;
                // Measuring comes first because the refresh indexes arrays sized to the new count.
                MeasureVirtualItems();
                // Objects already in view are rendered too, so assigning the same count again
                // shows changed data.
                RefreshVirtualList(renderAll: true);
            }
            else
            {
                FillItems(value);
            }
        }
    }

    public override void Setup_BeforeAdd(ByteBuffer buffer, int beginPos)
    {
        base.Setup_BeforeAdd(buffer, beginPos);
        var p = PropertyBlock.Read(buffer, beginPos);
        defaultItem = p.GetString("defaultItem") ?? defaultItem;
        lineGap = p.GetFloat("lineGap", lineGap);
    }

    /// <summary>Makes the list virtual; call before setting <see cref="numItems"/>.</summary>
    public void SetVirtual()
    {
        if (isVirtual) return;
        // Children of a normal list have no entry in _itemIndices, so a virtual refresh would
        // never recycle them.
        RemoveChildrenToPool();
        isVirtual = true;
    }

    /// <summary>An object of the item at <paramref name="url"/> (the default item when null), reused from the pool when one is there.</summary>
    public GObject GetFromPool(string? url)
    {
        url = string.IsNullOrEmpty(url) ? defaultItem : url;
        if (string.IsNullOrEmpty(url)) throw new InvalidOperationException($"{Describe()} has neither an item address nor a default item.");
        if (_pool.TryGetValue(url, out var stack) && stack.Count > 0) return stack.Pop();
        return UIPackage.CreateObjectFromURL(url) ?? throw new InvalidOperationException($"{Describe()}: no item at \"{url}\".");
    }

    /// <summary>
    /// Does not detach the item; the caller must have removed it from its parent. An object without
    /// a package address has no pool key and is disposed.
    /// </summary>
    public void ReturnToPool(GObject item)
    {
        var url = item.packageItem?.url;
        if (url is null)
        {
            item.Dispose();
            return;
        }
        if (!_pool.TryGetValue(url, out var stack)) _pool[url] = stack = new Stack<GObject>();
        stack.Push(item);
    }

    public GObject AddItemFromPool(string? url = null)
    {
        var item = GetFromPool(url);
        AddChild(item);
        Arrange();
        return item;
    }

    public void RemoveChildToPool(GObject child)
    {
        if (RemoveChild(child) is not null) ReturnToPool(child);
        _itemIndices.Remove(child);
    }

    public void RemoveChildrenToPool()
    {
        while (numChildren > 0) RemoveChildToPool(GetChildAt(numChildren - 1));
    }

    /// <summary>The item index of a child object, or -1.</summary>
    public int ChildIndexToItemIndex(int childIndex)
    {
        if (childIndex < 0 || childIndex >= numChildren) return -1;
        return isVirtual ? _itemIndices.GetValueOrDefault(GetChildAt(childIndex), -1) : childIndex;
    }

    /// <summary>Scrolls so that the item at <paramref name="index"/> is at the top of the view (as far as the content allows).</summary>
    public void ScrollToView(int index)
    {
        if (index < 0 || index >= numItems) return;
        scrollPane!.SetPosY(isVirtual ? _itemTops[index] : GetChildAt(index).y);
    }

    /// <summary>
    /// A virtual list's children cover only the view, so the content size comes from the
    /// measurements. Three items 40 high with a gap of 10 have tops 0, 50 and 100, giving a height
    /// of 140 with no gap after the last.
    /// </summary>
    public override void UpdateBounds()
    {
        if (!isVirtual)
        {
            base.UpdateBounds();
            return;
        }
        var widest = _itemSizes.Count == 0 ? 0 : _itemSizes.Values.Max(s => s.X);
        scrollPane!.SetContentSize(widest, _numItems == 0 ? 0 : _itemTops[^1] + ItemSize(_numItems - 1).Y);
    }

    /// <summary>
    /// Surplus children go first, from the end. A child whose address still matches stays in place;
    /// any other is swapped at its index.
    /// </summary>
    private void FillItems(int count)
    {
        while (numChildren > count) RemoveChildToPool(GetChildAt(numChildren - 1));
        for (var i = 0; i < count; i++)
        {
            var url = itemProvider?.Invoke(i) ?? defaultItem;
            if (i < numChildren && GetChildAt(i).packageItem?.url == url) continue;
            if (i < numChildren) RemoveChildToPool(GetChildAt(i));
            AddChildAt(GetFromPool(url), i);
        }
        // Rendering precedes Arrange because a renderer may change an item's height.
        for (var i = 0; i < count; i++) RenderItem(i, GetChildAt(i));
        Arrange();
    }

    private void Arrange()
    {
        if (isVirtual) return;
        var top = 0f;
        for (var i = 0; i < numChildren; i++)
        {
            var child = GetChildAt(i);
            child.SetXY(0, top);
            top += child.height + lineGap;
        }
    }

    /// <summary>
    /// Throws rather than returning null, so the stored addresses are never null.
    /// </summary>
    private string ItemUrl(int index) => itemProvider?.Invoke(index) ?? defaultItem
        ?? throw new InvalidOperationException($"{Describe()} has neither an item provider nor a default item.");

    private Vector2 ItemSize(int index) => _itemSizes.GetValueOrDefault(_urls[index]);

    private void MeasureVirtualItems()
    {
        _urls = new string[_numItems];
        _itemTops = new float[_numItems];
        var top = 0f;
        for (var i = 0; i < _numItems; i++)
        {
            var url = _urls[i] = ItemUrl(i);
            if (!_itemSizes.ContainsKey(url))
            {
                // The prototype is measured before any rendering, so sizes set by the renderer do
                // not affect the layout. It then returns to the pool for use by a visible item.
                var prototype = GetFromPool(url);
                _itemSizes[url] = prototype.size;
                ReturnToPool(prototype);
            }
            _itemTops[i] = top;
            top += _itemSizes[url].Y + lineGap;
        }
        SetBoundsChangedFlag();
        EnsureBoundsCorrect();
    }

    private void RefreshVirtualList(bool renderAll)
    {
        var viewTop = scrollPane!.posY;
        var viewBottom = viewTop + viewHeight;
        var shown = new Dictionary<int, GObject>();
        // Iterates over a copy because RemoveChildToPool deletes from the dictionary. Releasing
        // before the loop below lets objects that left the view serve the items entering it.
        foreach (var (item, index) in _itemIndices.ToArray())
        {
            // The index test must come first, since the arrays may have shrunk. With 40-high items
            // at 0, 50 and 100 and a view from 60 to 120, the first ends at 40 and is released
            // while the others stay.
            var inView = index < _numItems && _urls[index] == item.packageItem?.url && _itemTops[index] < viewBottom && _itemTops[index] + ItemSize(index).Y > viewTop;
            if (inView)
            {
                shown[index] = item;
                continue;
            }
            RemoveChildToPool(item);
        }
        for (var i = FirstIndexAt(viewTop); i < _numItems && _itemTops[i] < viewBottom; i++)
        {
            var isNew = !shown.TryGetValue(i, out var item);
            if (isNew)
            {
                item = GetFromPool(_urls[i]);
                AddChild(item);
                _itemIndices[item!] = i;
            }
            item!.SetXY(0, _itemTops[i]);
            if (isNew || renderAll) RenderItem(i, item);
        }
    }

    /// <summary>
    /// Finds the last item starting at or above the position. For tops 0, 50, 100 and position 60,
    /// the search returns the complement of 2, giving index 1. An empty list gives 0, which the
    /// caller's count check rejects.
    /// </summary>
    private int FirstIndexAt(float top)
    {
        var index = Array.BinarySearch(_itemTops, top);
        if (index < 0) index = Math.Max(0, ~index - 1);
        return index;
    }

    private void RenderItem(int index, GObject item)
    {
        // Assigns false as well as true, because a pooled button may still carry another item's
        // selection.
        if (item is GButton button && selectionMode == ListSelectionMode.Single) button.selected = index == selectedIndex;
        itemRenderer?.Invoke(index, item);
    }

    private void OnScrolled()
    {
        if (isVirtual) RefreshVirtualList(renderAll: false);
    }

    private void OnClicked(EventContext context)
    {
        if (context.initiator is not GObject node) return;
        while (node.parent is not null && !ReferenceEquals(node.parent, this)) node = node.parent;
        if (!ReferenceEquals(node.parent, this)) return;
        var index = isVirtual ? _itemIndices.GetValueOrDefault(node, -1) : GetChildIndex(node);
        if (selectionMode == ListSelectionMode.Single && index >= 0)
        {
            selectedIndex = index;
            // Only existing objects are updated; virtual items outside the view get their state
            // from selectedIndex when rendered.
            for (var i = 0; i < numChildren; i++)
            {
                if (GetChildAt(i) is GButton button) button.selected = ReferenceEquals(button, node);
            }
        }
        // Sent in either selection mode, after selectedIndex is updated, so handlers read the new
        // selection.
        Stage.inst.Dispatch(EventTypes.ClickItem, this, context.inputEvent, node, withCapture: false);
    }
}
