/*
 * Writes each fuzzed input over one scene file, loads that scene by its build index and runs two
 * frames. The constructor fills a temporary resource folder with a valid picture, a broken one and
 * a short sound, which a scene's text can refer to. Nothing is caught around the load or the
 * frames, so whatever escapes them reaches FuzzLoop as a finding.
 */
using Engine;
using Fuzz.Tests.Harness;

namespace Fuzz.Tests;

/// <summary>Scenes: each loads or is refused with an error log, and nothing escapes the frame. (A bundle's scene and
/// an asynchronous load go through the same reader.)</summary>
public sealed class SceneFuzzTests : IDisposable
{
    private static readonly IReadOnlyList<byte[]> Tokens = FuzzLoop.Tokens(
        "\\ud800", "\\udc00", "\\ud83d\\ude00", "\\u0000", "\"", "\\", "{", "}", "[", "]", ",", ":", "null", "true", "-1", "1e400", "-0",
        "99999999999999999999", "2147483648", "NaN", "\"$ref\": 1", "\"$asset\": \"Images/broken\"", "\"$asset\": \"../x\"",
        "\"children\": [{}]", "\"components\": [{\"type\": \"Image\"}]", "\"rectTransform\": {}", "\"fields\": {}", "\"id\": 1", "//", "/*");

    /// <summary>
    /// Read by an initialiser, which runs before the constructor body replaces the static root;
    /// Dispose puts it back.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;
    private readonly string _resources = Directory.CreateTempSubdirectory("kestrel-fuzz-scenes-").FullName;
    private readonly EngineBed _engine = new(window: (320, 240));

    public SceneFuzzTests()
    {
        Resources.Root = _resources;
        Directory.CreateDirectory(Path.Combine(_resources, "Images"));
        Directory.CreateDirectory(Path.Combine(_resources, "Scenes"));
        // The only build scene, so index 0 below means the file that each input overwrites.
        SceneManager.SetBuildScenes(["Scenes/Fuzz"]);
        File.WriteAllBytes(Path.Combine(_resources, "Images/icon.png"), ImageConversion.EncodeToPng(new Texture2D(2, 2, new byte[16])));
        // Has a picture's extension but no picture data; the "Images/broken" token leads scenes to
        // it.
        File.WriteAllText(Path.Combine(_resources, "Images/broken.png"), "not a picture");
        Directory.CreateDirectory(Path.Combine(_resources, "Audio"));
        File.WriteAllBytes(Path.Combine(_resources, "Audio/click.wav"), Click());
    }

    public void Dispose()
    {
        // The engine shuts down first, while the resource root and its files are still in place.
        _engine.Dispose();
        Resources.Root = _previousRoot;
        Directory.Delete(_resources, recursive: true);
    }

    // Eight samples of 8-bit mono sound.
    private static byte[] Click()
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            byte[] samples = [0, 64, 128, 192, 255, 128, 0, 128];
            writer.Write("RIFF"u8);
            // The RIFF size counts what follows it: 4 for "WAVE", 8 + 16 for the format chunk, 8
            // for the data header and 8 samples, 44 in all.
            writer.Write(4 + 8 + 16 + 8 + samples.Length);
            writer.Write("WAVEfmt "u8);
            writer.Write(16);
            writer.Write((ushort)1);
            writer.Write((ushort)1);
            writer.Write(8000);
            // Bytes per second: 8000 samples × 1 channel × 1 byte, hence the same number as the
            // sample rate above it.
            writer.Write(8000);
            writer.Write((ushort)1);
            writer.Write((ushort)8);
            writer.Write("data"u8);
            writer.Write(samples.Length);
            writer.Write(samples);
        }
        return stream.ToArray();
    }

    [Fact]
    public void Scenes_load_or_are_refused_without_an_escape_from_the_frame() => FuzzLoop.Run("scenes", bytes =>
    {
        File.WriteAllBytes(Path.Combine(_resources, "Scenes/Fuzz.engine"), bytes);
        SceneManager.LoadScene(0);
        _engine.Frame();
        // A loaded scene's components run a frame with what the file gave them.
        _engine.Frame();
    }, Tokens);
}
