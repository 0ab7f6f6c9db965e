/*
 * Tests FX_UVOffset, which scrolls a texture by changing its offset over time, by reading back the
 * vector it writes to the renderer's material. Scroller builds a quad two levels below a root, the
 * test sets names and speeds, the bed runs frames, and the asserts look at the material, the
 * component and the error log. xUnit makes a new instance for every test case, so the bed and the
 * log are not shared between cases.
 */
using System.Numerics;
using Engine;
using Kestrel.AR;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.AR;

public sealed class FX_UVOffsetTests : IDisposable
{
    private readonly KestrelBed _bed = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _bed.Dispose();
    }

    [Fact]
    public void The_offset_runs_at_the_speeds_on_an_own_material_and_returns_to_0_when_disabled()
    {
        // The shared material starts with an offset of 0.7 to show two things: scrolling counts
        // from 0 rather than from there, and the shared asset keeps its own value. The tiling of
        // (2, 3) does carry over.
        var shared = new Material(Shader.UnlitTexture, "Water") { MainTextureScale = new Vector2(2, 3), MainTextureOffset = new Vector2(0.7f, 0.7f) };
        var (scroller, renderer) = Scroller(shared, "MainTex");
        scroller.horizontalSpeed = 0.5f;
        scroller.verticalSpeed = -0.25f;

        _bed.Frames(30);

        var material = renderer.Material;
        Assert.Same(material, scroller.material);
        Assert.Equal("_MainTex_ST", scroller.vecName);
        Assert.Equal(new Vector2(2, 3), scroller.vector2);
        // Thirty frames are half a second and the offset runs against the speed: 0.5 * 0.5 gives
        // -0.25 in Z, -0.25 * 0.5 gives 0.125 in W.
        AssertVector(new Vector4(2, 3, -0.25f, 0.125f), material.GetVector("_MainTex_ST"));
        Assert.Equal(new Vector2(0.7f, 0.7f), shared.MainTextureOffset);

        scroller.Enabled = false;
        AssertVector(new Vector4(2, 3, 0, 0), material.GetVector("_MainTex_ST"));
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("Color", "_Color")]
    [InlineData("_Color", "_Color")]
    public void Without_a_tiling_vector_the_texture_property_or_the_bare_name_is_written(string textureName, string written)
    {
        var (scroller, renderer) = Scroller(new Material(Shader.UnlitColor, "Tint"), textureName);
        scroller.horizontalSpeed = 1;

        _bed.Frames(6);

        Assert.Equal(written, scroller.vecName);
        Assert.True(scroller.enable);
        // Six frames are a tenth of a second, so speed 1 gives -0.1, in Z here too.
        Assert.Equal(-0.1f, renderer.Material.GetVector(written).Z, 1e-5f);
    }

    [Fact]
    public void A_material_without_the_vectors_stops_it_with_an_error()
    {
        var (scroller, _) = Scroller(new Material(Shader.UnlitColor, "Tint"), "MainTex");

        _bed.Frames(2);

        Assert.False(scroller.enable);
        Assert.Equal(["GO:'Quad' material:'Tint (Instance)' 不存在MainTex属性！"], _log.Errors);
    }

    [Fact]
    public void A_renderer_without_a_material_is_reported_by_its_path()
    {
        var (scroller, renderer) = Scroller(null, "MainTex");

        _bed.Frames(2);

        Assert.Equal(["材质丢失->Root/Panel/Quad"], _log.Errors);
        Assert.Null(scroller.material);
        Assert.Null(renderer.SharedMaterial);
    }

    private static (FX_UVOffset Scroller, MeshRenderer Renderer) Scroller(Material? material, string textureName)
    {
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var quad = new SceneObject("Quad", typeof(MeshFilter), typeof(MeshRenderer));
        quad.Transform.SetParent(panel.Transform);
        var renderer = quad.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        var scroller = quad.AddComponent<FX_UVOffset>();
        // Set after AddComponent, so the tests rely on the name being read later than that call.
        scroller.textureName = textureName;
        return (scroller, renderer);
    }

    private static void AssertVector(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"Expected {expected}, got {actual}.");
}
