/*
 * Checks how materials are shared, copied and overridden, first on the objects themselves and then
 * in drawn pixels. Reading a renderer's Material gives it a private copy, while SharedMaterial
 * leaves other users of the same material connected. The drawing test changes the material and
 * then a property block between frames, and samples the same pixel each time to see which texture
 * data took effect.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using Testing;

namespace Engine.Tests.Materials;

public sealed class MaterialTests
{
    [Fact]
    public void A_renderers_material_is_copied_on_first_use_and_kept()
    {
        using var bed = new EngineBed();
        var shared = new Material(Shader.Lit, "Stone") { Color = Color.Red };
        var first = new SceneObject("a").AddComponent<MeshRenderer>();
        var second = new SceneObject("b").AddComponent<MeshRenderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        // This read makes the copy and also puts it in the renderer's SharedMaterial. The colour
        // set on it next must therefore not reach the shared material or the second renderer.
        var own = first.Material;
        own.Color = Color.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.Equal("Stone (Instance)", own.Name);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, second.SharedMaterial);
    }

    [Fact]
    public void Properties_are_the_shaders_and_textures_have_a_tiling_and_offset_vector()
    {
        var textured = new Material(Shader.UnlitTexture);
        var plain = new Material(Shader.Find("Unlit/Color")!);

        Assert.True(textured.HasProperty("_MainTex_ST"));
        Assert.False(plain.HasProperty("_MainTex_ST"));
        Assert.Null(Shader.Find("Nope"));
        Assert.Equal(new Vector4(1, 1, 0, 0), textured.GetVector("_MainTex_ST"));
        // Tiling sits in x and y, offset in z and w. Setting one after the other shows that
        // neither setter overwrites the other's half.
        textured.MainTextureOffset = new Vector2(0.25f, 0.5f);
        textured.MainTextureScale = new Vector2(2, 3);
        Assert.Equal(new Vector4(2, 3, 0.25f, 0.5f), textured.GetVector("_MainTex_ST"));
    }

    [Fact]
    public void The_texture_offset_and_a_property_block_change_what_one_renderer_draws()
    {
        var graphics = new HeadlessGraphicsBackend(40, 40);
        using var bed = new EngineBed(graphics: graphics);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 0.5f;
        camera.Transform.Position = new Vector3(0, 0, -1);
        // Left half red, right half green.
        var halves = new Texture2D(2, 1, [255, 0, 0, 255, 0, 255, 0, 255]);
        var quad = new SceneObject("Quad");
        quad.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
        var renderer = quad.AddComponent<MeshRenderer>();
        var material = new Material(Shader.UnlitTexture) { MainTexture = halves };
        renderer.SharedMaterial = material;

        // Column 10 of 40 falls in the quad's left half, at about u = 0.25, which is red. An
        // offset of 0.5 moves the sample to about 0.75, in the green half.
        Assert.Equal(Color.Red, Centre(bed, graphics, 10));
        material.MainTextureOffset = new Vector2(0.5f, 0);
        Assert.Equal(Color.Green, Centre(bed, graphics, 10));

        // The block's texture is blue all over, so the offset still set on the material cannot
        // affect the result. The last assert shows that the override stayed with the renderer and
        // left the material's texture alone.
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", new Texture2D(1, 1, [0, 0, 255, 255]));
        renderer.SetPropertyBlock(block);
        Assert.Equal(Color.Blue, Centre(bed, graphics, 10));
        Assert.Same(halves, material.MainTexture);
    }

    /// <summary>
    /// Draws a new frame on each call, so changes made since the last call show up, and reads the
    /// pixel in column x of the middle row.
    /// </summary>
    private static Color Centre(EngineBed bed, HeadlessGraphicsBackend graphics, int x) =>
        ScreenPixels.At(ScreenPixels.DrawFrame(bed, graphics), graphics.Width, x, graphics.Height / 2);
}
