/*
 * Exercises GLoader3D, the UI element that shows a skeleton, from package XML down to drawn
 * pixels. AddStand registers the "Chara" package, builds its "Stand" component and attaches it to
 * the shared GRoot, so the loader inside is updated and drawn with the stage. DrawFrames then
 * advances the stage, and the tests read the loader's animation state to see how far playback got.
 * The position and scale test builds its loader by hand, and the refusal test writes its own
 * package.
 */
using System.Numerics;
using Engine;
using Facets.Skeleton;
using Facets.Skeleton.Tests;
using Facets.Tests.Fixtures;

namespace Facets.Tests.Objects;

public sealed class Loader3DTests : IDisposable
{
    private const string PackageXml = """
        <package name="Chara">
          <image name="dot" file="dot.png"/>
          <skeleton name="kestrel" file="kestrel.skeleton.json"/>
          <component name="Stand" width="400" height="400">
            <loader3D name="loader" x="100" y="50" width="200" height="300" url="ui://Chara/kestrel" animation="idle-daiji" loop="true"/>
          </component>
        </package>
        """;

    private readonly UiBed _bed = new();

    /// <summary>
    /// Time.TimeScale is static, so a value set by one test would carry over into the next. xUnit
    /// creates a new instance for each test case, which makes this constructor and Dispose run
    /// around each one.
    /// </summary>
    public Loader3DTests() => Time.TimeScale = 1;

    public void Dispose()
    {
        Time.TimeScale = 1;
        _bed.Dispose();
    }

    /// <summary>
    /// Both rows must end in the same state: false reads the package from files on disk, true gets
    /// the same content through a resource callback.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loader3D_element_shows_the_package_skeleton_playing_its_animation(bool throughLoader)
    {
        var stand = AddStand(throughLoader);

        var loader = stand.GetChild("loader")!.asLoader3D!;

        Assert.Equal("kestrel", loader.spineAnimation!.Data.Name);
        var entry = loader.spineAnimation.State.GetCurrent(0)!;
        Assert.Equal("idle-daiji", entry.Animation.Name);
        Assert.True(entry.Loop);
        // The origin is half the width and the full height of the 200 × 300 loader, so the
        // character stands on the middle of the bottom edge.
        Assert.Equal(new Vector2(100, 300), loader.origin);
    }

    [Fact]
    public void The_entrance_plays_once_then_the_queued_idle_loop_takes_over_without_mix()
    {
        var loader = AddStand().GetChild("loader")!.asLoader3D!;
        var state = loader.spineAnimation!.State;
        var ends = new List<string>();

        // The mix is zeroed before the entries are made, so neither the switch to the entrance nor
        // the one to the idle leaves a fading entry behind.
        state.Data.DefaultMix = 0;
        // The handler sits on the entrance's own entry, so the end of the idle that AddStand
        // started is not recorded in the list.
        state.SetAnimation(0, "idle-ruchang", loop: false).End += e => ends.Add(e.Animation.Name);
        state.AddAnimation(0, "idle-daiji", loop: true, delay: 0);
        // The entrance has to outlast these 60 frames and finish within the 40 that follow;
        // retiming the sample's animation can break this test.
        DrawFrames(60);
        Assert.Equal("idle-ruchang", state.GetCurrent(0)!.Animation.Name);
        DrawFrames(40);

        Assert.Equal("idle-daiji", state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(["idle-ruchang"], ends);
        Assert.Null(state.GetCurrent(0)!.MixingFrom);
    }

    [Fact]
    public void A_hidden_loader_does_not_move_on()
    {
        var stand = AddStand();
        var loader = stand.GetChild("loader")!.asLoader3D!;
        var entry = loader.spineAnimation!.State.GetCurrent(0)!;

        stand.visible = false;
        DrawFrames(30);
        Assert.Equal(0, entry.TrackTime);

        stand.visible = true;
        // Half a second is 30 steps of 1/60 s, one fewer than the frames drawn. The 30 hidden
        // frames must not be caught up on here.
        DrawFrames(31);
        Assert.Equal(0.5f, entry.TrackTime, 3);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void The_engine_time_scale_freezes_the_character_unless_it_is_ignored(bool ignore, float expectedSeconds)
    {
        var loader = AddStand().GetChild("loader")!.asLoader3D!;
        loader.ignoreEngineTimeScale = ignore;
        var entry = loader.spineAnimation!.State.GetCurrent(0)!;

        Time.TimeScale = 0;
        DrawFrames(31);

        Assert.Equal(expectedSeconds, entry.TrackTime, 3);
    }

    [Fact]
    public void The_character_is_drawn_at_the_loader_position_and_scale_with_its_alpha()
    {
        // The fixture's red 10 × 10 square sits at (40, 20) in skeleton space.
        var loader = new GLoader3D { alpha = 0.5f };
        loader.SetSpine(SkeletonJsonReader.Read(SkeletonFixtures.TwoBones(), "two.json"), Vector2.Zero);
        loader.SetXY(100, 100);
        loader.SetScale(2, 2);
        GRoot.inst.AddChild(loader);

        var pixels = _bed.Draw();

        // Scale 2 puts the centre at 100 + 2 × 40 = 180 and 100 + 2 × 20 = 140, so the square
        // spans 170–190 by 130–150. This pixel is near its corner, and half of red 255 over black
        // gives about 127.
        var inside = _bed.PixelAt(pixels, 188, 148);
        Assert.InRange(inside.R, 120, 135);
        Assert.Equal(0, inside.G);
        Assert.Equal(Color.Black, _bed.PixelAt(pixels, 192, 140));
        // (140, 120) is where the centre would land if the position were applied without the
        // scale.
        Assert.Equal(Color.Black, _bed.PixelAt(pixels, 140, 120));
    }

    [Fact]
    public void Animation_names_the_skeleton_lacks_leave_the_setup_pose()
    {
        var loader = AddStand().GetChild("loader")!.asLoader3D!;

        // The idle is already playing, so an unknown name must stop it and not merely be ignored,
        // while the property still returns the name as given.
        loader.animationName = "fly";

        Assert.Null(loader.spineAnimation!.State.GetCurrent(0));
        Assert.Equal("fly", loader.animationName);
    }

    [Fact]
    public void A_loader3D_url_naming_an_image_is_refused_with_the_address()
    {
        _bed.Write("Facets/Bad.xml", """
            <package name="Bad">
              <image name="dot" file="dot.png"/>
              <component name="Stand" width="10" height="10"><loader3D name="loader" url="ui://Bad/dot"/></component>
            </package>
            """);
        _bed.WritePng("Facets/dot.png", 2, 2, Color.White);
        // Adding the package succeeds although the url points at an image; the item's kind is
        // checked when the component is created.
        UIPackage.AddPackage("Facets/Bad");

        var error = Assert.Throws<PackageFormatException>(() => UIPackage.CreateObject("Bad", "Stand"));

        Assert.Contains("ui://Bad/dot", error.Message);
        Assert.Contains("not a skeleton", error.Message);
    }

    private GComponent AddStand(bool throughLoader = false)
    {
        var json = File.ReadAllText(SkeletonFixtures.SamplePath);
        if (throughLoader)
        {
            var served = new Dictionary<string, object>
            {
                ["Chara.xml"] = new TextAsset("Chara", PackageXml),
                ["kestrel.skeleton.json"] = new TextAsset("kestrel.skeleton", json),
            };
            // The callback receives name and extension separately, and joining them gives the
            // dictionary key. Anything not served comes back as null, which includes dot.png: the
            // package declares it, but nothing in Stand uses it.
            UIPackage.AddPackage("Chara", (string name, string extension, Type _, out DestroyMethod method) =>
            {
                method = DestroyMethod.None;
                return served.GetValueOrDefault(name + extension);
            });
        }
        else
        {
            _bed.Write("Facets/Chara.xml", PackageXml);
            _bed.Write("Facets/kestrel.skeleton.json", json);
            UIPackage.AddPackage("Facets/Chara");
        }
        var stand = UIPackage.CreateObject("Chara", "Stand")!.asCom!;
        GRoot.inst.AddChild(stand);
        return stand;
    }

    /// <summary>Frames as the engine runs them: the frame (with the stage's update), then drawing.</summary>
    private void DrawFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _bed.Frame();
            _bed.Draw();
        }
    }
}
