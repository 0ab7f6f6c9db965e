using Engine;

namespace Kestrel.AR;

/// <summary>
/// A pool of afterimage objects: copies of <see cref="shadowTemplate"/> kept inactive under the pool's object.
/// <see cref="GetFromPool"/> hands one out active; it grows by <see cref="shadowCount"/> copies whenever it runs dry
/// and never shrinks. The last pool created is <see cref="instance"/>. Main thread only.
/// </summary>
public class ShadowPool : EngineBehaviour
{
    /// <summary>The live pool, which afterimages return to.</summary>
    public static ShadowPool? instance;

    // Scenes set these by name. The template is best kept inactive, so that it does not run as an afterimage itself.
    /// <summary>The object each afterimage is a copy of.</summary>
    public SceneObject? shadowTemplate;

    /// <summary>How many copies are made at creation and each time the pool runs dry.</summary>
    public int shadowCount;

    /// <summary>The copies ready to hand out, inactive.</summary>
    [NonSerialized] public Queue<SceneObject> availableObjects = new();

    /// <summary>An afterimage made active, after filling the pool first when it is empty.</summary>
    public SceneObject GetFromPool()
    {
        if (availableObjects.Count == 0) FillPool();
        if (!availableObjects.TryDequeue(out var shadow))
            throw new InvalidOperationException($"{nameof(ShadowPool)} on '{Name}': shadowCount is {shadowCount}, so the pool has nothing to hand out.");
        shadow.SetActive(true);
        return shadow;
    }

    /// <summary>Deactivates an afterimage and keeps it for the next request.</summary>
    public void ReturnPool(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.SetActive(false);
        availableObjects.Enqueue(sceneObject);
    }

    /// <summary>Makes <see cref="shadowCount"/> more copies of the template under the pool's object.</summary>
    public void FillPool()
    {
        if (shadowTemplate is null)
            throw new InvalidOperationException($"{nameof(ShadowPool)} on '{Name}' has no shadowTemplate to copy.");
        for (var i = 0; i < shadowCount; i++) ReturnPool(Instantiate(shadowTemplate, Transform));
    }

    private void Awake()
    {
        instance = this;
        FillPool();
    }

    private void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
