using Engine;

namespace Kestrel.HotFix.Binding;

/// <summary>One item template of a <see cref="LoopListView"/>, as a scene sets it.</summary>
[Serializable]
public sealed class ItemTemplateConfData
{
    /// <summary>The object items of this template are copied from; its name is the template's name.</summary>
    public SceneObject? mItemTemplate;

    /// <summary>Space after each item of this template.</summary>
    public float mPadding;

    /// <summary>Items created up front.</summary>
    public int mInitCreateCount;

    /// <summary>Offset of the items across the list direction.</summary>
    public float mStartPosOffset;
}
