using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy. A moved object's components hear
/// "OnBeforeTransformParentChanged" and "OnTransformParentChanged" (the whole moved subtree), and the old and new
/// parents' components "OnTransformChildrenChanged".
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;

    /// <summary>The engine UI's per-frame view of this object's UI components, kept here so the walk needs no lookup.</summary>
    internal UI.UiNode? UiNode { get; set; }

    public Transform? Parent { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            LocalPositionSet();
        }
    }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public int ChildCount => _children.Count;

    // A list rather than an interface: the UI walks every object's children each frame.
    internal List<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var node = this;
            while (node.Parent is not null) node = node.Parent;
            return node;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
                        Matrix4x4.CreateTranslation(LocalPosition);
            return Parent is null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Invert(Parent.LocalToWorldMatrix));
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation * LocalRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The rotation as Euler angles in degrees (see <see cref="Rotations"/>).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The object's +z in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's +y in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's +x in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Matrix4x4 WorldToLocalMatrix => Invert(LocalToWorldMatrix);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A local direction in world space, rotated only.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Turns the object by Euler angles in degrees about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(LocalRotation * Rotations.Euler(eulerDegrees));

    /// <summary>Turns the object so its +z points at <paramref name="target"/> and its +y toward world up.</summary>
    public void LookAt(Vector3 target) => Rotation = Rotations.LookRotation(target - Position, Vector3.UnitY);

    public Transform GetChild(int index) => _children[index];

    public IEnumerable<Transform> GetChildren() => _children.ToArray();

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        HierarchyCallbacks.Raise(Parent.SceneObject, c => c.OnTransformChildrenChanged);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var node = this; node is not null; node = node.Parent)
            if (node == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names ("Panel/Button"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            var next = node._children.FirstOrDefault(c => c.SceneObject.Name == part && !c.IsDestroyed);
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the root of its scene), keeping its world pose if asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {SceneObject.Name} under its own descendant {parent.SceneObject.Name}.");
        HierarchyCallbacks.RaiseInSubtree(SceneObject, c => c.OnBeforeTransformParentChanged);
        BeforeParentChange();
        var position = Position;
        var rotation = Rotation;
        var wasActive = SceneObject.ActiveInHierarchy;
        var scene = SceneObject.Scene;
        var oldParent = Parent;

        if (Parent is null) scene.RemoveRoot(SceneObject);
        else Parent._children.Remove(this);

        Parent = parent;
        if (parent is null) SceneManager.AddRoot(SceneObject, scene);
        else parent._children.Add(this);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
        }
        ParentChanged();
        if (wasActive != SceneObject.ActiveInHierarchy) Lifecycle.ActivationChanged(SceneObject, !wasActive);
        HierarchyCallbacks.RaiseInSubtree(SceneObject, c => c.OnTransformParentChanged);
        if (oldParent is not null) HierarchyCallbacks.Raise(oldParent.SceneObject, c => c.OnTransformChildrenChanged);
        if (parent is not null) HierarchyCallbacks.Raise(parent.SceneObject, c => c.OnTransformChildrenChanged);
    }

    /// <summary>Unparents every child; they become roots of this object's scene.</summary>
    public void DetachChildren()
    {
        foreach (var child in _children.ToArray()) child.SetParent(null);
    }

    internal void RemoveDestroyedChild(Transform child)
    {
        _children.Remove(child);
        if (!IsDestroyed) HierarchyCallbacks.Raise(SceneObject, c => c.OnTransformChildrenChanged);
    }

    /// <summary>Hands this transform's pose and place in the hierarchy to <paramref name="replacement"/>, a transform of another kind for the same object.</summary>
    internal void MoveInto(Transform replacement)
    {
        replacement._localPosition = _localPosition;
        replacement.LocalRotation = LocalRotation;
        replacement.LocalScale = LocalScale;
        replacement.Parent = Parent;
        if (Parent is not null) Parent._children[Parent._children.IndexOf(this)] = replacement;
        replacement._children.AddRange(_children);
        foreach (var child in _children) child.Parent = replacement;
        _children.Clear();
        Parent = null;
    }

    /// <summary>Copies what a clone keeps of this transform: the pose, and what a derived kind adds.</summary>
    internal virtual void CopyTo(Transform copy)
    {
        copy._localPosition = _localPosition;
        copy.LocalRotation = LocalRotation;
        copy.LocalScale = LocalScale;
    }

    /// <summary>Sets the local position without the reaction of <see cref="LocalPositionSet"/>, for kinds that derive it.</summary>
    private protected void SetLocalPositionQuietly(Vector3 position) => _localPosition = position;

    /// <summary>This transform has just taken the place of the object's plain one.</summary>
    private protected virtual void TookPlace()
    {
    }

    internal void Replaced() => TookPlace();

    /// <summary>The local position was set from outside.</summary>
    private protected virtual void LocalPositionSet()
    {
    }

    /// <summary>The transform is about to move to another parent.</summary>
    private protected virtual void BeforeParentChange()
    {
    }

    /// <summary>The transform has moved to another parent.</summary>
    private protected virtual void ParentChanged()
    {
    }

    private static Matrix4x4 Invert(Matrix4x4 matrix) =>
        Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity;
}
