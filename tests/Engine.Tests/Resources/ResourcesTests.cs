/*
 * Checks Resources.Load against files written into a temporary folder. The path carries no
 * extension and the requested type decides what is loaded, so one folder can hold sounds, mixers,
 * pictures, text and data assets side by side. A test writes its file under the root of
 * _resources, loads it by path and then checks the result.
 */
using Engine.Tests.Fixtures;

namespace Engine.Tests.ResourceLoading;

public sealed class ResourcesTests : IDisposable
{
    private readonly EngineBed _engine = new();
    private readonly TempResources _resources = new();

    public void Dispose() => _resources.Dispose();

    [Fact]
    public void Text_assets_load_by_path_without_extension_are_cached_and_reload_after_unloading()
    {
        File.WriteAllBytes(Path.Combine(_resources.Root, "table.json"), [0xEF, 0xBB, 0xBF, .. "[{\"id\":1}]"u8.ToArray()]);
        var table = Resources.Load<TextAsset>("table")!;
        // The file begins with a UTF-8 byte order mark, which must not reach the text.
        Assert.Equal("[{\"id\":1}]", table.Text);
        Assert.Equal("table", table.Name);
        Assert.Same(table, Resources.Load<TextAsset>("table"));

        Resources.UnloadAsset(table);
        // The variable still holds the object, so this passes through an overloaded == that treats
        // an unloaded asset as null; Assert.Null would look at the reference.
        Assert.True(table == null);
        Assert.NotSame(table, Resources.Load<TextAsset>("table"));
    }

    [Fact]
    public void Audio_clips_and_mixers_load_by_type_from_the_same_folder()
    {
        File.WriteAllBytes(Path.Combine(_resources.Root, "click.wav"), Engine.Tests.Audio.TestWav.Build(1, 8000, 16, Engine.Tests.Audio.TestWav.Pcm16(0, 1000, -1000, 0)));
        _resources.Write("SoundMixer.json", """{ "master": { "name": "Master", "groups": [ { "name": "BackgroundMusic" } ] } }""");

        Assert.Equal(4, Resources.Load<AudioClip>("click")!.Samples);
        Assert.Single(Resources.Load<AudioMixer>("SoundMixer")!.FindMatchingGroups("BackgroundMusic"));
        // The path exists, but as a mixer; asking for a clip there gives null, not an exception.
        Assert.Null(Resources.Load<AudioClip>("SoundMixer"));
    }

    [Fact]
    public void Textures_load_from_png_files()
    {
        var pixels = new byte[2 * 1 * 4];
        // Bytes 0 and 3 are red and alpha of the left pixel, making it opaque red.
        pixels[0] = 255;
        pixels[3] = 255;
        File.WriteAllBytes(Path.Combine(_resources.Root, "dot.png"), ImageConversion.EncodeToPng(new Texture2D(2, 1, pixels)));
        var texture = Resources.Load<Texture2D>("dot")!;
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(new Color(255, 0, 0), texture.GetPixel(0, 0));
        Assert.Equal("dot", texture.Name);
    }

    [Fact]
    public void Data_assets_read_their_fields_from_json_and_name_the_field_that_does_not_fit()
    {
        _resources.Write("Config/levels.asset", """{ "title": "关卡", "counts": [1, 2], "entry": { "name": "first" } }""");
        var levels = Resources.Load<Levels>("Config/levels")!;
        // Name is the last part of the path, without its folder.
        Assert.Equal(("关卡", "levels"), (levels.title, levels.Name));
        Assert.Equal([1, 2], levels.counts);
        Assert.Equal("first", levels.entry!.name);

        _resources.Write("Config/broken.asset", """{ "counts": "many" }""");
        var error = Assert.Throws<InvalidDataException>(() => Resources.Load<Levels>("Config/broken"));
        Assert.Equal("Data asset 'broken', fields.counts: expected an array.", error.Message);
    }

    [Serializable]
    public sealed class LevelEntry
    {
        public string name = "";
    }

    /// <summary>
    /// The field names are the JSON keys, so renaming one means changing the JSON in the test.
    /// </summary>
    public sealed class Levels : DataAsset
    {
        public string title = "";
        public List<int> counts = [];
        public LevelEntry? entry;
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("../outside")]
    [InlineData("/etc/hostname")]
    public void Missing_paths_and_paths_leaving_the_folder_load_nothing(string path)
    {
        // Puts a real file beside the folder, where "../outside" points, so null there cannot be
        // put down to a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_resources.Root)!, "outside.txt"), "secret");
        Assert.Null(Resources.Load<TextAsset>(path));
    }
}
