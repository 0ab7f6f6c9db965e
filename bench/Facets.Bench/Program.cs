using System.Diagnostics;
using Engine;
using Facets;
using Facets.Bench;

// A stage of 2,000 objects (text, graphs, images) moved and drawn each frame through the toolkit, against the same
// primitives drawn straight through the same backend, in alternating rounds of one run. The recording backend makes
// the toolkit's own cost visible; the headless rasteriser shows what a CPU-drawn frame costs end to end.
const int Rounds = 21;
// Long enough for the runtime to finish tiering both scenes' code up, so that the rounds compare steady frames.
var warmUp = TimeSpan.FromSeconds(2);
const int RecordingFramesPerRound = 100;
const int HeadlessFramesPerRound = 2;

var imagePixels = new byte[SceneLayout.ImageSize * SceneLayout.ImageSize * Texture2D.BytesPerPixel];
Array.Fill(imagePixels, (byte)200);
var image = new Texture2D(SceneLayout.ImageSize, SceneLayout.ImageSize, imagePixels, "bench");
var toolkit = new ToolkitScene(image);
var raw = new RawScene(image, FontManager.GetFont(null).nativeFont);

var recording = new RecordingBackend(SceneLayout.ScreenWidth, SceneLayout.ScreenHeight);
CheckSamePrimitives(recording);

var headless = new HeadlessGraphicsBackend(SceneLayout.ScreenWidth, SceneLayout.ScreenHeight);
Console.WriteLine($"objects: {SceneLayout.Objects}, draw calls per frame: {recording.Count}, rounds: {Rounds}");
Report("recording backend", recording, RecordingFramesPerRound);
Report("headless backend ", headless, HeadlessFramesPerRound);

void Report(string label, IGraphicsBackend backend, int framesPerRound)
{
    var toolkitTimes = new List<double>();
    var rawTimes = new List<double>();
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;)
    {
        MicrosecondsPerFrame(backend, framesPerRound, toolkit.Frame);
        MicrosecondsPerFrame(backend, framesPerRound, raw.Frame);
    }
    for (var r = 0; r < Rounds; r++)
    {
        toolkitTimes.Add(MicrosecondsPerFrame(backend, framesPerRound, toolkit.Frame));
        rawTimes.Add(MicrosecondsPerFrame(backend, framesPerRound, raw.Frame));
    }
    var toolkitMedian = Median(toolkitTimes);
    var rawMedian = Median(rawTimes);
    Console.WriteLine($"{label}: toolkit {toolkitMedian,10:F1} µs/frame, raw {rawMedian,10:F1} µs/frame, ratio: {toolkitMedian / rawMedian:F2} (goal: at most 2)");
}

static double MicrosecondsPerFrame(IGraphicsBackend backend, int frames, Action<IGraphicsBackend, float> frame)
{
    var watch = Stopwatch.StartNew();
    for (var f = 0; f < frames; f++) frame(backend, f % 2);
    return watch.Elapsed.TotalMilliseconds * 1000 / frames;
}

static double Median(List<double> samples)
{
    samples.Sort();
    return samples[samples.Count / 2];
}

// Both sides must issue the same calls, or the ratio compares different work.
void CheckSamePrimitives(RecordingBackend backend)
{
    toolkit.Frame(backend, 1);
    var fromToolkit = backend.Commands.ToArray();
    raw.Frame(backend, 1);
    var fromRaw = backend.Commands.ToArray();
    if (fromToolkit.Length != fromRaw.Length)
    {
        throw new InvalidOperationException($"The toolkit drew {fromToolkit.Length} primitives, the raw scene {fromRaw.Length}.");
    }
    for (var i = 0; i < fromRaw.Length; i++)
    {
        var (a, b) = (fromToolkit[i], fromRaw[i]);
        a.Texture = b.Texture = default;
        if (!a.Equals(b)) throw new InvalidOperationException($"Primitive {i} differs: toolkit {a.Kind} {a.Rect} {a.A}, raw {b.Kind} {b.Rect} {b.A}.");
    }
}
