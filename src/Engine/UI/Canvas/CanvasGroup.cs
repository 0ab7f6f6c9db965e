namespace Engine.UI;

/// <summary>
/// Fades and gates a subtree of UI: its graphics draw with <see cref="Alpha"/> multiplied in, and they take no
/// raycasts when <see cref="BlocksRaycasts"/> is off. Groups above multiply in too unless
/// <see cref="IgnoreParentGroups"/> is set. A change is heard as "OnCanvasGroupChanged" by the subtree's components.
/// </summary>
public sealed class CanvasGroup : Behaviour, ISceneChecked
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private float alpha = 1;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;
#pragma warning restore IDE1006

    /// <summary>Opacity multiplied into the subtree, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => Change(ref alpha, float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1));
    }

    /// <summary>Whether controls in the subtree take input.</summary>
    public bool Interactable
    {
        get => interactable;
        set => Change(ref interactable, value);
    }

    /// <summary>Whether the subtree's graphics can be hit by raycasts.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => Change(ref blocksRaycasts, value);
    }

    /// <summary>Stops groups above this one from applying to the subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => Change(ref ignoreParentGroups, value);
    }

    /// <summary>True when the object's groups let its controls take input.</summary>
    public static bool AllowsInteraction(Component component)
    {
        for (var node = component.Transform; node is not null; node = node.Parent)
        {
            foreach (var group in node.SceneObject.GetComponents<CanvasGroup>())
            {
                if (!group.IsActiveAndEnabled) continue;
                if (!group.interactable) return false;
                if (group.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    private void OnEnable() => Changed();

    private void OnDisable() => Changed();

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (IsActiveAndEnabled) Changed();
    }

    private void Changed() => HierarchyCallbacks.RaiseInSubtree(SceneObject, c => c.OnCanvasGroupChanged);

    (string Field, string Problem)? ISceneChecked.FindProblem() =>
        float.IsFinite(alpha) && alpha is >= 0 and <= 1 ? null : ("alpha", $"{alpha} is not in 0..1");
}
