using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrel.HotFix.Binding;

/// <summary>
/// The items of one template of a <see cref="LoopListView"/>: items released during a frame wait, still active, in a
/// temporary list, so one needed again in the same frame is reused without being deactivated; the list's update moves
/// them to the inactive list at its end. Item ids come from one counter shared by all pools. Main thread only.
/// </summary>
public sealed class ItemPool
{
    private static int mCurItemIdCount;

    private readonly List<LoopListItem> mTmpPooledItemList = [];
    private readonly List<LoopListItem> mPooledItemList = [];
    private SceneObject? mTemplateObj;
    private string mTemplateName = "";
    private int mInitCreateCount = 1;
    private float mPadding;
    private float mStartPosOffset;
    private RectTransform? mItemParent;

    /// <summary>Deactivates the template and creates <paramref name="createCount"/> inactive items under <paramref name="parent"/>.</summary>
    public void Init(SceneObject template, float padding, float startPosOffset, int createCount, RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        mTemplateObj = template;
        mTemplateName = template.Name;
        mInitCreateCount = createCount;
        mPadding = padding;
        mStartPosOffset = startPosOffset;
        mItemParent = parent;
        template.SetActive(false);
        for (var i = 0; i < mInitCreateCount; i++)
        {
            var item = CreateItem();
            item.SceneObject.SetActive(false);
            mPooledItemList.Add(item);
        }
    }

    /// <summary>A released item of this frame, else an inactive one, else a new one; active, with a new id.</summary>
    public LoopListItem GetItem()
    {
        mCurItemIdCount++;
        LoopListItem item;
        if (mTmpPooledItemList.Count > 0)
        {
            item = mTmpPooledItemList[^1];
            mTmpPooledItemList.RemoveAt(mTmpPooledItemList.Count - 1);
        }
        else if (mPooledItemList.Count > 0)
        {
            item = mPooledItemList[^1];
            mPooledItemList.RemoveAt(mPooledItemList.Count - 1);
        }
        else
        {
            item = CreateItem();
        }
        item.SceneObject.SetActive(true);
        item.Padding = mPadding;
        item.ItemId = mCurItemIdCount;
        return item;
    }

    /// <summary>Releases an item for the rest of the frame; it stays active until <see cref="ClearTmpRecycledItem"/>.</summary>
    public void RecycleItem(LoopListItem item) => mTmpPooledItemList.Add(item);

    /// <summary>Deactivates the items released this frame and keeps them for reuse.</summary>
    public void ClearTmpRecycledItem()
    {
        if (mTmpPooledItemList.Count == 0) return;
        foreach (var item in mTmpPooledItemList) item.SceneObject.SetActive(false);
        mPooledItemList.AddRange(mTmpPooledItemList);
        mTmpPooledItemList.Clear();
    }

    /// <summary>Destroys every pooled item at once.</summary>
    public void DestroyAllItem()
    {
        ClearTmpRecycledItem();
        foreach (var item in mPooledItemList) EngineObject.DestroyImmediate(item.SceneObject);
        mPooledItemList.Clear();
    }

    /// <summary>Inactive items ready for reuse.</summary>
    internal int PooledCount => mPooledItemList.Count;

    internal static void Reset() => mCurItemIdCount = 0;

    private LoopListItem CreateItem()
    {
        var copy = EngineObject.Instantiate(mTemplateObj!, mItemParent);
        copy.SetActive(true);
        var rect = (RectTransform)copy.Transform;
        rect.LocalScale = Vector3.One;
        rect.LocalRotation = Quaternion.Identity;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalPosition = rect.LocalPosition with { Z = 0 };
        var item = copy.GetComponent<LoopListItem>()!;
        item.ItemTemplateName = mTemplateName;
        item.StartPosOffset = mStartPosOffset;
        return item;
    }
}
