namespace Engine;

/// <summary>
/// Raises the mouse callbacks on objects with colliders, through the main camera's ray at the mouse position (layers
/// of its culling mask but "Ignore Raycast"). Runs once a frame before the update stage. Main thread only.
/// </summary>
internal static class ColliderMouse
{
    private static Collider? _over;
    private static Collider? _pressed;

    public static void Update()
    {
        var current = UnderMouse();
        if (_over != current)
        {
            if (_over is { IsDestroyed: false } left) Raise(left, c => c.OnMouseExit);
            _over = current;
            if (current is not null) Raise(current, c => c.OnMouseEnter);
        }
        if (current is not null) Raise(current, c => c.OnMouseOver);
        if (Input.GetMouseButtonDown(0) && current is not null)
        {
            _pressed = current;
            Raise(current, c => c.OnMouseDown);
        }
        else if (_pressed is { IsDestroyed: false } held && Input.GetMouseButton(0))
        {
            Raise(held, c => c.OnMouseDrag);
        }
        if (Input.GetMouseButtonUp(0) && _pressed is { } released)
        {
            _pressed = null;
            if (released.IsDestroyed) return;
            Raise(released, c => c.OnMouseUp);
            if (released == current) Raise(released, c => c.OnMouseUpAsButton);
        }
    }

    public static void Clear()
    {
        _over = null;
        _pressed = null;
    }

    private static Collider? UnderMouse()
    {
        if (WorldRegistry.Colliders.Count == 0 || Camera.Main is not { } camera) return null;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        var mask = camera.CullingMask & Physics.DefaultRaycastLayers;
        return Physics.Raycast(ray, out var hit, camera.FarClipPlane, mask) ? hit.Collider : null;
    }

    private static void Raise(Collider collider, Func<CallbackMethods, Action<Component>?> callback) =>
        HierarchyCallbacks.Raise(collider.SceneObject, callback);
}
