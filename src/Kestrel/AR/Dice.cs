using Engine;

namespace Kestrel.AR;

/// <summary>
/// A dice: setting <see cref="play"/> starts its roll (the animator's bool "play", set once, then <see cref="play"/>
/// is false again in the same frame), and <see cref="SetTexture"/> changes its face texture for this dice alone.
/// The animator and the mesh renderer are the first ones on the object or below it. Main thread only.
/// </summary>
public sealed class Dice : EngineBehaviour
{
    /// <summary>The animator's bool that starts a roll.</summary>
    public const string PlayParameter = "play";

    /// <summary>The texture property <see cref="SetTexture"/> sets.</summary>
    public const string TextureProperty = "_MainTex";

    // The game code and scenes use these names.
#pragma warning disable IDE1006
    public Animator? animator;
    public bool play;
    public MeshRenderer? render;
#pragma warning restore IDE1006

    /// <summary>Shows <paramref name="t"/> on the dice through its renderer's property block; the shared material is not changed.</summary>
    public void SetTexture(Texture2D? t)
    {
        if (render is null) return;
        var block = new MaterialPropertyBlock();
        render.GetPropertyBlock(block);
        block.SetTexture(TextureProperty, t);
        render.SetPropertyBlock(block);
    }

    private void Awake()
    {
        animator = GetComponentInChildren<Animator>();
        render = GetComponentInChildren<MeshRenderer>();
        // A dice without them cannot roll or change its face: say so once rather than fail at every call.
        if (animator is null) EngineLog.LogWarning($"Dice '{Name}' has no animator: it will not roll.");
        if (render is null) EngineLog.LogWarning($"Dice '{Name}' has no mesh renderer: its texture cannot change.");
    }

    private void Update()
    {
        if (!play) return;
        animator?.SetBool(PlayParameter, true);
        play = false;
    }
}
