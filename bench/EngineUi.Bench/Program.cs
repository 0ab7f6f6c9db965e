using System.Diagnostics;
using System.Numerics;
using Bench.Harness;
using Engine;
using Engine.UI;
using EngineUi.Bench;

// Drawing a shop screen of 1,000 engine UI elements through the engine, against the same quads and glyph runs drawn
// straight through the same backend; then raycasting one pointer over 4,000 raycast targets against 1,000. Each side
// runs in a fresh process per round. The raw side captures its commands from an engine frame of the same scene in its
// own process, so its texture handles are its own and its heap holds what the engine side's does.
// Long enough for the runtime to finish tiering the frame's code up, so that the rounds compare steady frames.
var warmUp = TimeSpan.FromSeconds(2);
const int NullFrames = 4_000;
const int HeadlessFrames = 100;
const int HitTestCalls = 20_000;
const string EngineSide = "engine UI";
const string RawSide = "raw";
var perFrame = new Metric("per frame", "µs");
var bytesPerFrame = new Metric("bytes per frame", "B");
var drawsPerFrame = new Metric("draws per frame", "");
var perCall = new Metric("per call", "µs");
var hits = new Metric("hits", "");

BenchCase[] cases =
[
    Draws("null backend", () => new NullBackend(ShopScreen.ScreenWidth, ShopScreen.ScreenHeight), NullFrames),
    Draws("headless backend", () => new HeadlessGraphicsBackend(ShopScreen.ScreenWidth, ShopScreen.ScreenHeight), HeadlessFrames),
    new BenchCase("hit test, 4,000 vs 1,000 targets", HitTest("4,000 targets", 4_000), HitTest("1,000 targets", 1_000))
        .WithRatioGoal(perCall, Goal.AtMost(4.4)).WithRatiosByRound(),
];
if (BenchRunner.RunsSide(args, cases)) return;

// The engine's frames may allocate no more than the backend itself does for the same draws.
Bar[] bars = cases.Take(2)
    .Select(c => Bar.Difference($"bytes per frame, engine UI above raw, {c.Name}", (c.Name, EngineSide), (c.Name, RawSide), bytesPerFrame, Goal.AtMost(0)))
    .ToArray();
Console.WriteLine($"elements: {ShopScreen.Cards * ShopScreen.ElementsPerCard}");
BenchRunner.Compare(BenchOptions.Parse(args, BenchRunner.DefaultRounds), cases, bars);

// Both sides draw through the same capturing backend (not capturing while measured), so both pay its forwarding.
BenchCase Draws(string name, Func<IGraphicsBackend> backend, int frames) =>
    new BenchCase(name,
            new BenchSide(EngineSide, run => DrawFrames(run, backend(), frames, raw: false)),
            new BenchSide(RawSide, run => DrawFrames(run, backend(), frames, raw: true)))
        .WithRatioGoal(perFrame, Goal.AtMost(2)).WithRatiosByRound();

void DrawFrames(SideRun run, IGraphicsBackend inner, int measuredFrames, bool raw)
{
    var backend = new CapturingBackend(inner);
    var loop = new EngineLoop(new ManualClock(), backend);
    ShopScreen.Build();
    // The first frame lays the screen out and fills the glyph cache; the second is the steady one to capture.
    loop.Step();
    backend.Capturing = true;
    loop.Step();
    backend.Capturing = false;
    Action frame = raw ? backend.Replay : loop.Step;

    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;) frame();
    var times = new FrameTimes(measuredFrames);
    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    var start = Stopwatch.GetTimestamp();
    for (var f = 0; f < measuredFrames; f++)
    {
        times.FrameStart();
        frame();
    }
    times.FrameStart();
    var elapsed = Stopwatch.GetElapsedTime(start);
    var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    run.Record(perFrame, elapsed.TotalMicroseconds / measuredFrames);
    run.Record(bytesPerFrame, (double)allocated / measuredFrames);
    // The same on both sides, or the ratio compares different work.
    run.Record(drawsPerFrame, backend.Commands.Count);
    times.RecordTo(run);
    loop.Shutdown();
}

BenchSide HitTest(string name, int targets) => new(name, run =>
{
    _ = new EngineLoop(new ManualClock(), new NullBackend(ShopScreen.ScreenWidth, ShopScreen.ScreenHeight));
    Targets(targets);
    var point = new Vector2(ShopScreen.ScreenWidth / 2f + 3, ShopScreen.ScreenHeight / 2f + 3);
    var found = new List<Graphic>();
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;) GraphicHits.Raycast(point, found);
    var start = Stopwatch.GetTimestamp();
    for (var i = 0; i < HitTestCalls; i++) GraphicHits.Raycast(point, found);
    run.Record(perCall, Stopwatch.GetElapsedTime(start).TotalMicroseconds / HitTestCalls);
    run.Record(hits, found.Count);
});

// Targets of 40 x 40 in rows across the screen, in layers, so the pointer lies over a few of them.
static void Targets(int count)
{
    var canvas = new SceneObject("Targets").AddComponent<Canvas>();
    var columns = ShopScreen.ScreenWidth / 40;
    var rows = ShopScreen.ScreenHeight / 40;
    for (var i = 0; i < count; i++)
    {
        var rect = new SceneObject($"t{i}").AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(i % columns * 40, i / columns % rows * 40);
        rect.SizeDelta = new Vector2(40, 40);
        rect.SceneObject.AddComponent<Image>();
    }
}
