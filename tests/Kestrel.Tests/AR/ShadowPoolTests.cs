/*
 * Checks how a pool hands out copies of a template and takes them back, and how sprite and mesh
 * afterimages fade and expire. A test builds an inactive template, passes it to the Pool helper,
 * takes shadows from the pool and steps frames on the test bed. Taking a shadow activates it, and
 * an expired shadow goes back by itself, so availableObjects and ActiveSelf show where it is in
 * that cycle. The pool fills when its host is activated, so template and count have to be in place
 * by then.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrel.AR;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.AR;

public sealed class ShadowPoolTests : IDisposable
{
    private readonly KestrelBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_dry_pool_grows_by_its_count_and_keeps_what_it_made()
    {
        var pool = Pool(Template<MeshShadow>(), count: 3);
        Assert.Same(pool, ShadowPool.instance);
        Assert.Equal(3, pool.availableObjects.Count);
        Assert.All(pool.availableObjects, o => Assert.False(o.ActiveSelf));

        var taken = Enumerable.Range(0, 3).Select(_ => pool.GetFromPool()).ToList();
        Assert.Equal(3, pool.Transform.ChildCount);
        // The three prefilled shadows are all out, so this fourth request makes three more: 3 + 3
        // = 6 children, of which 6 - 4 = 2 stay available.
        taken.Add(pool.GetFromPool());

        Assert.Equal(6, pool.Transform.ChildCount);
        Assert.Equal(2, pool.availableObjects.Count);
        Assert.Equal(4, taken.Distinct().Count());
        Assert.All(taken, o => Assert.True(o.ActiveSelf));
        Assert.All(taken, o => Assert.Same(pool.Transform, o.Transform.Parent));

        foreach (var shadow in taken) pool.ReturnPool(shadow);
        Assert.Equal(6, pool.availableObjects.Count);
        Assert.All(taken, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_pool_with_nothing_to_copy_says_so()
    {
        // Filling with a count of 0 passes quietly; the error comes only when a shadow is asked
        // for.
        var empty = Pool(Template<MeshShadow>(), count: 0);
        var noCount = Assert.Throws<InvalidOperationException>(() => empty.GetFromPool());
        Assert.Contains("shadowCount is 0", noCount.Message, StringComparison.Ordinal);

        empty.shadowTemplate = null;
        var noTemplate = Assert.Throws<InvalidOperationException>(empty.FillPool);
        Assert.Contains("no shadowTemplate", noTemplate.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sprite_afterimage_copies_the_player_and_fades_by_its_multiplier_each_frame()
    {
        var player = new SceneObject("Hero") { Tag = ShadowSprite.PlayerTag };
        var sprite = Sprite.FromTexture(new Texture2D(4, 4, "hero"));
        player.AddComponent<SpriteRenderer>().Sprite = sprite;
        player.Transform.Position = new Vector3(1, 2, 3);
        player.Transform.LocalScale = new Vector3(2, 2, 1);
        player.Transform.Rotation = Rotations.Euler(0, 0, 30);
        var template = Template<ShadowSprite>();
        template.AddComponent<SpriteRenderer>();
        // These values are set before the pool exists, because its copies are made from the
        // template as the pool wakes.
        var settings = template.GetComponent<ShadowSprite>()!;
        (settings.alphaOriginal, settings.alphaMultiplier, settings.activeTime) = (0.8f, 0.8f, 0.5f);
        var pool = Pool(template, count: 1);

        var shadow = pool.GetFromPool();
        var afterimage = shadow.GetComponent<ShadowSprite>()!;
        var picture = shadow.GetComponent<SpriteRenderer>()!;
        Assert.Same(sprite, picture.Sprite);
        Near.Equal(new Vector3(1, 2, 3), shadow.Transform.Position);
        Near.Equal(new Vector3(2, 2, 1), shadow.Transform.LocalScale);
        Assert.Equal(player.Transform.Rotation, shadow.Transform.Rotation);
        Assert.Equal(0.8f, afterimage.alpha);

        for (var n = 1; n <= 5; n++)
        {
            _bed.Frame();
            // Frame n leaves 0.8 * 0.8^n: 0.64 after the first frame (alpha byte 163) and about
            // 0.262 after the fifth (byte 67).
            var expected = 0.8f * MathF.Pow(0.8f, n);
            Assert.Equal(expected, afterimage.alpha, 1e-6f);
            Assert.Equal(new Color(128, 128, 255, (byte)MathF.Round(expected * 255)), picture.Color);
        }

        // The five frames above have already used part of the 0.5 second activeTime, so another
        // half second is sure to pass it.
        _bed.Engine.RunFor(0.5);
        Assert.False(shadow.ActiveSelf);
        Assert.Same(shadow, Assert.Single(pool.availableObjects));
    }

    [Fact]
    public void A_mesh_afterimage_keeps_its_colour_and_returns_after_a_tenth_of_a_second()
    {
        var pool = Pool(Template<MeshShadow>(), count: 1);
        var defaults = pool.shadowTemplate!.GetComponent<MeshShadow>()!;
        Assert.Equal((Color.Blue, 0.1f, 0.8f, 0.8f), (defaults.color, defaults.activeTime, defaults.alphaOriginal, defaults.alphaMultiplier));

        var shadow = pool.GetFromPool();
        var afterimage = shadow.GetComponent<MeshShadow>()!;
        Assert.Same(shadow.GetComponent<MeshFilter>(), afterimage.m_mesh);
        _bed.Frames(5);
        Assert.True(shadow.ActiveSelf);
        Assert.Equal(new Color(128, 128, 255, (byte)MathF.Round(0.8f * MathF.Pow(0.8f, 5) * 255)), afterimage.color);

        // Seven frames in all carry the shadow past its 0.1 second, and it returns to the pool
        // without a ReturnPool call from the test.
        _bed.Frames(2);
        Assert.False(shadow.ActiveSelf);
        Assert.Single(pool.availableObjects);
    }

    // An inactive template, as a scene keeps it, so that it does not fade on its own.
    private static SceneObject Template<T>() where T : Afterimage
    {
        var template = new SceneObject("Shadow");
        template.SetActive(false);
        template.AddComponent<MeshFilter>();
        template.AddComponent<T>();
        return template;
    }

    private static ShadowPool Pool(SceneObject template, int count)
    {
        var host = new SceneObject("Shadows");
        // The host stays inactive while the component is added and set up; otherwise the pool
        // would wake and fill before it had its template and count.
        host.SetActive(false);
        var pool = host.AddComponent<ShadowPool>();
        (pool.shadowTemplate, pool.shadowCount) = (template, count);
        host.SetActive(true);
        return pool;
    }
}
