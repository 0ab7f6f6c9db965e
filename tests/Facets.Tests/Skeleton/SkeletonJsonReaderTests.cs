/*
 * Tests SkeletonJsonReader, which turns skeleton JSON into SkeletonData or refuses it with a
 * SkeletonDataException. BadInputs pairs faulty documents with the text their error must contain,
 * and one theory runs them all. The remaining tests load valid documents and check what the reader
 * works out for itself, such as bone order, default name and texture regions. Two of them read the
 * sample character and the README's example from the source tree, so editing those files can make
 * tests here fail.
 */
namespace Facets.Skeleton.Tests;

public sealed class SkeletonJsonReaderTests
{
    private const string Source = "bad.skeleton.json";

    public static TheoryData<string, string> BadInputs() => new()
    {
        { """{ "bones": [ { "name": "root" } ] """, "not valid JSON at line 1" },
        { """[ 1, 2 ]""", "expected an object, found an array" },
        { """{ "slots": [] }""", "bones: is missing" },
        { """{ "bones": [] }""", "bones: needs at least one bone" },
        { """{ "bones": [ { "name": "root" }, { "name": "root" } ] }""", "bones[1].name: another bone is already named \"root\"" },
        { """{ "bones": [ { "name": "arm", "parent": "wing" } ] }""", "bones[0].parent: no bone is named \"wing\"" },
        { """{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ] }""", "bones[0].parent: bone \"a\" is its own ancestor (a → b → a)" },
        { """{ "bones": [ { "name": "a", "parent": "a" } ] }""", "bones[0].parent: bone \"a\" is its own ancestor (a → a)" },
        { """{ "bones": [ { "name": "x", "parent": "a" }, { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ] }""", "bones[1].parent: bone \"a\" is its own ancestor (a → b → a)" },
        { """{ "bones": [ { "name": "root", "x": "left" } ] }""", "bones[0].x: expected a number, found \"left\"" },
        { """{ "bones": [ { "name": "root", "rotaton": 5 } ] }""", "bones[0].rotaton: is not a known field" },
        { """{ "bones": [ { "name": "root", "length": -1 } ] }""", "bones[0].length: -1 must not be negative" },
        { """{ "bones": [ { "name": "root", "x": 1e39 } ] }""", "bones[0].x: 1e39 is not a finite number" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "tail" } ] }""", "slots[0].bone: no bone is named \"tail\"" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "color": "orange" } ] }""", "slots[0].color: \"orange\" is not a colour" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": { "type": "star" } } ] }""", "slots[0].attachment.type: \"star\" is not an attachment type" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": { "type": "ellipse", "radiusX": 0, "radiusY": 3 } } ] }""", "slots[0].attachment.radiusX: 0 must be above 0" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": { "type": "polygon", "vertices": [[0,0],[1,1]] } } ] }""", "slots[0].attachment.vertices: has 2 vertices" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": { "type": "polygon", "vertices": [[0,0],[10,10],[10,0],[0,10]] } } ] }""", "slots[0].attachment.vertices: the polygon crosses itself" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": { "type": "polygon", "vertices": [[0,0],[1,"a"],[2,0]] } } ] }""", "slots[0].attachment.vertices[1]: [1,\"a\"] is not a vertex" },
        { """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": { "type": "region", "texture": "bird" } } ] }""", "slots[0].attachment.texture: \"bird\" cannot be found" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "walk": { "bones": { "leg": { } } } } }""", "animations.walk.bones.leg: no bone is named \"leg\"" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "walk": { "slots": { "eye": { } } } } }""", "animations.walk.slots.eye: no slot is named \"eye\"" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "walk": { "bones": { "root": { "rotate": [ { "time": 0.8, "angle": 1 }, { "time": 0.5, "angle": 2 } ] } } } } }""", "animations.walk.bones.root.rotate[1].time: 0.5 is not after the previous keyframe's 0.8" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "walk": { "bones": { "root": { "rotate": [ { "angle": 1 } ] } } } } }""", "animations.walk.bones.root.rotate[0].time: is missing" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "walk": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 1, "curve": "bouncy" } ] } } } } }""", "rotate[0].curve: \"bouncy\" is not a curve" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "walk": { "bones": { "root": { "spin": [] } } } } }""", "animations.walk.bones.root.spin: is not a known field" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "walk": { "bones": { "root": { "scale": [] } } } } }""", "animations.walk.bones.root.scale: needs at least one keyframe" },
        { """{ "bones": [ { "name": "ro\ud800ot" } ] }""", "bones[0].name: the text is not valid Unicode" },
        { """{ "name": "\udc00", "bones": [ { "name": "root" } ] }""", "name: the text is not valid Unicode" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "wa\ud800lk": { } } }""", "animations: a member name is not valid Unicode" },
        { """{ "bones": [ { "name": "root" } ], "animations": { "walk": { }, "walk": { } } }""", "animations.walk: another animation is already named \"walk\"" },
    };

    /// <summary>
    /// The reader gets no texture lookup here, so the row with the "bird" texture has to fail for
    /// want of one.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_names_the_source_field_and_value(string json, string expected)
    {
        var error = Assert.Throws<SkeletonDataException>(() => SkeletonJsonReader.Read(json, Source));
        // The message begins with the source name passed to Read, so an error can be traced to its
        // document even though the reader was given only text.
        Assert.StartsWith(Source + ": ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The file lists child before parent all the way up. With parents first, a single pass over
    /// the list can work out each bone from a parent that is already done.
    /// </summary>
    [Fact]
    public void Bones_are_ordered_parents_first_whatever_the_file_order()
    {
        var data = SkeletonJsonReader.Read("""
            { "bones": [ { "name": "hand", "parent": "arm" }, { "name": "arm", "parent": "root" }, { "name": "root" } ] }
            """, "order.json");

        Assert.Equal(["root", "arm", "hand"], data.Bones.Select(b => b.Name));
        // Parent refers to the same object that FindBone returns, not to an equal copy.
        Assert.Same(data.FindBone("arm"), data.FindBone("hand")!.Parent);
        // The document has no "name" field, so the name comes from the source name without its
        // extension.
        Assert.Equal("order", data.Name);
    }

    /// <summary>
    /// The texture is 8 × 4 and the region is its right half. The reader gets textures only through
    /// the callback, which returns null for a name it doesn't know.
    /// </summary>
    [Fact]
    public void Region_attachment_takes_its_texture_and_region_from_the_lookup()
    {
        using var texture = new Engine.Texture2D(8, 4, "bird");
        var data = SkeletonJsonReader.Read("""
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "s", "bone": "root", "attachment": { "type": "region", "texture": "bird", "region": { "x": 4, "y": 0, "width": 4, "height": 4 } } } ] }
            """, "region.json", name => name == "bird" ? texture : null);

        var region = Assert.IsType<RegionAttachment>(data.Slots[0].Attachment);
        // The attachment holds the very texture the lookup returned, so the test that created it
        // also disposes it, and the data is not used after that.
        Assert.Same(texture, region.Texture);
        Assert.Equal(new Engine.Rect(4, 0, 4, 4), region.Region);
        // The attachment gives no width of its own, so it takes the region's 4 and not the
        // texture's 8.
        Assert.Equal(4, region.Width);
    }

    /// <summary>
    /// The region is 9 wide in a texture of 8. Its x and y are left out and count as 0, which is
    /// why the message says "at (0, 0)".
    /// </summary>
    [Fact]
    public void Region_outside_its_texture_is_refused()
    {
        using var texture = new Engine.Texture2D(8, 4, "bird");
        var error = Assert.Throws<SkeletonDataException>(() => SkeletonJsonReader.Read("""
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "s", "bone": "root", "attachment": { "type": "region", "texture": "bird", "region": { "width": 9, "height": 4 } } } ] }
            """, "region.json", _ => texture));

        Assert.Contains("slots[0].attachment.region: 9x4 at (0, 0) lies outside the 8x4 texture \"bird\"", error.Message);
    }

    [Fact]
    public void Sample_character_has_its_entrance_and_idle()
    {
        var data = SkeletonJsonReader.ReadFile(SkeletonFixtures.SamplePath);

        Assert.Equal("kestrel", data.Name);
        // Ranges leave room to retime the sample without touching this test, though other tests
        // that play it count on the entrance lasting a certain number of frames.
        Assert.InRange(data.FindAnimation("idle-ruchang")!.Duration, 1.2f, 1.8f);
        Assert.InRange(data.FindAnimation("idle-daiji")!.Duration, 1.5f, 2.5f);
        // Animation names are case-sensitive, and an unknown one gives null instead of an
        // exception.
        Assert.Null(data.FindAnimation("Idle-Daiji"));
    }

    /// <summary>
    /// Keeps the documentation honest: the example is taken from the README at run time, so a
    /// change to the format that isn't carried over to the text fails here.
    /// </summary>
    [Fact]
    public void Documented_example_loads_and_plays()
    {
        var readme = File.ReadAllText(SkeletonFixtures.ReadmePath);
        // Takes the text between the first json fence and the next closing fence, so the full
        // example has to remain the first json block in the README.
        var start = readme.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        var json = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];

        var data = SkeletonJsonReader.Read(json, "README.md");
        var character = new SkeletonAnimation(data);
        character.State.SetAnimation(0, "wave", loop: false);
        // The animation is set before the update, so these 0.3 s count towards "wave", and the
        // update also has to bring the pose up to date for the check below.
        character.Update(0.3f);

        Assert.Equal(["wave", "idle"], data.Animations.Select(a => a.Name));
        // The 220° total follows from the README's own numbers at 0.3 s, so changing the example's
        // angles or key times means changing this line too.
        Assert.Equal(150 + 70, character.Skeleton.FindBone("wing")!.Rotation, 3);
    }
}
