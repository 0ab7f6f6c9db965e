using Engine;

namespace Kestrel.AR;

/// <summary>
/// A fading mesh afterimage: it keeps its colour in <see cref="Afterimage.color"/> for whoever draws it and returns
/// to the pool after a tenth of a second.
/// </summary>
public class MeshShadow : Afterimage
{
    /// <summary>The afterimage's own mesh filter, found at each activation.</summary>
    public MeshFilter? m_mesh;

    public MeshShadow()
    {
        color = Color.Blue;
        activeTime = 0.1f;
        alphaOriginal = 0.8f;
        alphaMultiplier = 0.8f;
    }

    private void OnEnable()
    {
        m_mesh = GetComponent<MeshFilter>();
        BeginFade();
    }
}
