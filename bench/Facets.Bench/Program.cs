using System.Diagnostics;
using Bench.Harness;
using Engine;
using Facets;
using Facets.Bench;

// A stage of 2,000 objects (text, graphs, images) moved and drawn each frame through the toolkit, against the same
// primitives drawn straight through the same backend, each side in a fresh process per round. The recording backend
// makes the toolkit's own cost visible; the headless rasteriser shows what a CPU-drawn frame costs end to end.
const int DefaultRounds = 5;
// Long enough for the runtime to finish tiering both scenes' code up, so that the rounds compare steady frames.
var warmUp = TimeSpan.FromSeconds(2);
const int RecordingFrames = 1_000;
const int HeadlessFrames = 40;
var perFrame = new Metric("per frame", "µs");

BenchCase[] cases =
[
    Case("recording backend", () => new RecordingBackend(SceneLayout.ScreenWidth, SceneLayout.ScreenHeight), RecordingFrames),
    Case("headless backend", () => new HeadlessGraphicsBackend(SceneLayout.ScreenWidth, SceneLayout.ScreenHeight), HeadlessFrames),
];
if (BenchRunner.RunsSide(args, cases)) return;

var (toolkit, raw) = Scenes();
var recording = new RecordingBackend(SceneLayout.ScreenWidth, SceneLayout.ScreenHeight);
CheckSamePrimitives(recording);
Console.WriteLine($"objects: {SceneLayout.Objects}, draw calls per frame: {recording.Count}");
BenchRunner.Compare(BenchOptions.Parse(args, DefaultRounds), cases, []);

BenchCase Case(string name, Func<IGraphicsBackend> backend, int frames) =>
    new BenchCase(name, new BenchSide("toolkit", run => Measure(run, backend(), frames, Scenes().Toolkit.Frame)),
            new BenchSide("raw", run => Measure(run, backend(), frames, Scenes().Raw.Frame)))
        .WithRatioGoal(perFrame, Goal.AtMost(2));

// Both scenes are built in each side's process, so the side's heap holds the same objects whichever it draws.
static (ToolkitScene Toolkit, RawScene Raw) Scenes()
{
    var imagePixels = new byte[SceneLayout.ImageSize * SceneLayout.ImageSize * Texture2D.BytesPerPixel];
    Array.Fill(imagePixels, (byte)200);
    var image = new Texture2D(SceneLayout.ImageSize, SceneLayout.ImageSize, imagePixels, "bench");
    return (new ToolkitScene(image), new RawScene(image, FontManager.GetFont(null).nativeFont));
}

void Measure(SideRun run, IGraphicsBackend backend, int measuredFrames, Action<IGraphicsBackend, float> frame)
{
    var count = 0;
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp; count++) frame(backend, count % 2);
    var frames = new FrameTimes();
    var start = Stopwatch.GetTimestamp();
    for (var f = 0; f < measuredFrames; f++)
    {
        frames.FrameStart();
        frame(backend, f % 2);
    }
    frames.FrameStart();
    run.Record(perFrame, Stopwatch.GetElapsedTime(start).TotalMicroseconds / measuredFrames);
    frames.RecordTo(run);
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
