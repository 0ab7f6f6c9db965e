using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];

    public Transform? Parent { get; private set; }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public int ChildCount => _children.Count;

    internal IReadOnlyList<Transform> Children => _children;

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
        var position = Position;
        var rotation = Rotation;
        var wasActive = SceneObject.ActiveInHierarchy;
        var scene = SceneObject.Scene;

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
        if (wasActive != SceneObject.ActiveInHierarchy) Lifecycle.ActivationChanged(SceneObject, !wasActive);
    }

    /// <summary>Unparents every child; they become roots of this object's scene.</summary>
    public void DetachChildren()
    {
        foreach (var child in _children.ToArray()) child.SetParent(null);
    }

    internal void RemoveDestroyedChild(Transform child) => _children.Remove(child);

    private static Matrix4x4 Invert(Matrix4x4 matrix) =>
        Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity;
}
