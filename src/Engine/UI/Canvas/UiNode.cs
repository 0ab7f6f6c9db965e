namespace Engine.UI;

/// <summary>
/// The UI components of one object that drawing and hit testing look at every frame (its graphics, canvas group,
/// rect mask and canvas), found again only when the object's components change. Main thread only.
/// </summary>
internal sealed class UiNode
{
    private readonly List<Graphic> _graphics = [];
    private int _version = -1;

    public List<Graphic> Graphics => _graphics;

    public CanvasGroup? Group { get; private set; }

    public RectMask2D? Mask { get; private set; }

    public Canvas? Canvas { get; private set; }

    public static UiNode Of(Transform transform)
    {
        var node = transform.UiNode ??= new UiNode();
        var sceneObject = transform.SceneObject;
        if (node._version != sceneObject.ComponentVersion) node.Refresh(sceneObject);
        return node;
    }

    private void Refresh(SceneObject sceneObject)
    {
        _version = sceneObject.ComponentVersion;
        _graphics.Clear();
        Group = null;
        Mask = null;
        Canvas = null;
        foreach (var component in sceneObject.Components)
        {
            switch (component)
            {
                case Graphic graphic:
                    _graphics.Add(graphic);
                    break;
                case CanvasGroup group:
                    Group ??= group;
                    break;
                case RectMask2D mask:
                    Mask ??= mask;
                    break;
                case Canvas canvas:
                    Canvas ??= canvas;
                    break;
            }
        }
    }
}
