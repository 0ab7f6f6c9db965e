using System.Numerics;
using Engine;

namespace Kestrel.AR;

/// <summary>
/// Scrolls a texture of its renderer's own material: every frame the texture's offset is minus the game time times
/// the speeds, its tiling kept; disabling the component puts the offset back to 0. The vector written is
/// "_" + <see cref="textureName"/> + "_ST", or failing that "_" + <see cref="textureName"/> or <see cref="textureName"/>.
/// </summary>
public class FX_UVOffset : EngineBehaviour
{
    // Scenes set these by name.
    /// <summary>The texture's name without the leading underscore.</summary>
    public string textureName = "MainTex";

    /// <summary>Whether the offset runs; cleared when the material has none of the vectors.</summary>
    public bool enable = true;

    /// <summary>Texture widths per second.</summary>
    public float horizontalSpeed;

    /// <summary>Texture heights per second.</summary>
    public float verticalSpeed;

    /// <summary>The renderer's own material, taken at start.</summary>
    public Material? material;

    /// <summary>The vector property written.</summary>
    public string vecName = "";

    /// <summary>The tiling read at start.</summary>
    public Vector2 vector2;

    private void Start()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer?.SharedMaterial is null)
        {
            EngineLog.LogError("材质丢失->" + AncestorName(2) + "/" + AncestorName(1) + "/" + Name);
            return;
        }
        material = renderer.Material;
        vecName = "_" + textureName + "_ST";
        if (!material.HasProperty(vecName)) vecName = "_" + textureName;
        if (!material.HasProperty(vecName)) vecName = textureName;
        if (!material.HasProperty(vecName))
        {
            enable = false;
            EngineLog.LogError("GO:'" + Name + "' material:'" + material.Name + "' 不存在" + vecName + "属性！");
            return;
        }
        var tilingOffset = material.GetVector(vecName);
        vector2 = new Vector2(tilingOffset.X, tilingOffset.Y);
        WriteOffset(Vector2.Zero);
    }

    private void Update()
    {
        if (!enable || material is null) return;
        var time = Application.IsPlaying ? Time.GameTime : 0;
        WriteOffset(new Vector2(-time * horizontalSpeed, -time * verticalSpeed));
    }

    private void OnDisable()
    {
        if (material is not null) WriteOffset(Vector2.Zero);
    }

    private void WriteOffset(Vector2 offset) => material!.SetVector(vecName, new Vector4(vector2, offset.X, offset.Y));

    // The name of the object's parent (1) or grandparent (2); empty above the root.
    private string AncestorName(int generations)
    {
        var node = Transform;
        for (var i = 0; i < generations && node is not null; i++) node = node.Parent;
        return node?.Name ?? "";
    }
}
