using Engine;

namespace Sdk.Arcus;

/// <summary>Places an anchor stage, and the content under it, at a floor hit: the stage itself, or a copy of it for
/// each placement while <see cref="DuplicateStage"/> holds.</summary>
public sealed class ContentPositioningBehaviour : EngineBehaviour
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private bool duplicateStage = true;
    [SerializeField] private AnchorBehaviour? anchorStage;
#pragma warning restore IDE1006

    /// <summary>True: each placement copies the stage, so earlier placements stay; false: the one stage moves.</summary>
    public bool DuplicateStage
    {
        get => duplicateStage;
        set => duplicateStage = value;
    }

    /// <summary>The anchor whose object (and children) is placed.</summary>
    public AnchorBehaviour? AnchorStage
    {
        get => anchorStage;
        set => anchorStage = value;
    }

    /// <summary>Places the stage (or its copy) at <paramref name="hit"/> and activates it; returns the placed anchor,
    /// or null when there is no hit or no stage (logged).</summary>
    public AnchorBehaviour? PositionContentAtPlaneAnchor(HitTestResult? hit)
    {
        if (hit is null)
        {
            EngineLog.LogWarning("[Arcus] No hit to position the content at.");
            return null;
        }
        if (!anchorStage)
        {
            EngineLog.LogError("[Arcus] The content positioning behaviour has no anchor stage.");
            return null;
        }
        var stage = duplicateStage ? Instantiate(anchorStage!.SceneObject).GetComponent<AnchorBehaviour>()! : anchorStage!;
        stage.AnchorAt(hit);
        stage.SceneObject.SetActive(true);
        return stage;
    }
}
