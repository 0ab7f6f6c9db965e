using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;
using EngineUi.Bench;

// Drawing a shop screen of 1,000 engine UI elements through the engine, against the same quads and glyph runs drawn
// straight through the same backend (captured from one engine frame), in alternating rounds of one run; then
// raycasting one pointer over 1,000 and 4,000 raycast targets.
const int Rounds = 21;
var warmUp = TimeSpan.FromSeconds(2);

Console.WriteLine($"elements: {ShopScreen.Cards * ShopScreen.ElementsPerCard}, rounds: {Rounds}");
Draws("null backend    ", new NullBackend(ShopScreen.ScreenWidth, ShopScreen.ScreenHeight), 200);
Draws("headless backend", new HeadlessGraphicsBackend(ShopScreen.ScreenWidth, ShopScreen.ScreenHeight), 3);
Raycasts();

void Draws(string label, IGraphicsBackend inner, int framesPerRound)
{
    var backend = new CapturingBackend(inner);
    var loop = new EngineLoop(new ManualClock(), backend);
    ShopScreen.Build();
    loop.Step();
    backend.Capturing = true;
    loop.Step();
    backend.Capturing = false;

    var engine = new List<double>();
    var raw = new List<double>();
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;)
    {
        MicrosecondsPerFrame(framesPerRound, loop.Step);
        MicrosecondsPerFrame(framesPerRound, backend.Replay);
    }
    long allocatedByEngine = 0, allocatedByRaw = 0;
    for (var r = 0; r < Rounds; r++)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Add(MicrosecondsPerFrame(framesPerRound, loop.Step));
        var between = GC.GetAllocatedBytesForCurrentThread();
        raw.Add(MicrosecondsPerFrame(framesPerRound, backend.Replay));
        allocatedByEngine += between - before;
        allocatedByRaw += GC.GetAllocatedBytesForCurrentThread() - between;
    }
    var frames = (double)(Rounds * framesPerRound);
    var engineMedian = Median(engine);
    var rawMedian = Median(raw);
    Console.WriteLine($"{label}: {backend.Commands.Count} draws a frame; engine UI {engineMedian,9:F1} µs/frame, raw {rawMedian,9:F1} µs/frame, " +
                      $"ratio: {engineMedian / rawMedian:F2} (goal: at most 2)");
    // The engine's frames may allocate no more than the backend itself does for the same draws.
    Console.WriteLine($"{label}: allocated per frame: engine {allocatedByEngine / frames:F0} bytes, raw {allocatedByRaw / frames:F0} bytes (goal: the same)");
    loop.Shutdown();
}

void Raycasts()
{
    const int Calls = 2000;
    _ = new EngineLoop(new ManualClock(), new NullBackend(ShopScreen.ScreenWidth, ShopScreen.ScreenHeight));
    var small = Targets("small", 1000);
    var large = Targets("large", 4000);
    var point = new Vector2(ShopScreen.ScreenWidth / 2f + 3, ShopScreen.ScreenHeight / 2f + 3);
    var hits = new List<Graphic>();
    double Measure(SceneObject on, SceneObject off)
    {
        on.SetActive(true);
        off.SetActive(false);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Calls; i++) GraphicHits.Raycast(point, hits);
        return watch.Elapsed.TotalMilliseconds * 1000 / Calls;
    }
    var smallTimes = new List<double>();
    var largeTimes = new List<double>();
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;)
    {
        Measure(small, large);
        Measure(large, small);
    }
    for (var r = 0; r < Rounds; r++)
    {
        smallTimes.Add(Measure(small, large));
        largeTimes.Add(Measure(large, small));
    }
    var smallMedian = Median(smallTimes);
    var largeMedian = Median(largeTimes);
    Console.WriteLine($"raycast: 1,000 targets {smallMedian:F1} µs, 4,000 targets {largeMedian:F1} µs, " +
                      $"growth: {largeMedian / smallMedian:F2} (goal: at most 4.4)");
}

// Targets of 40 x 40 in rows across the screen, in layers, so the pointer lies over a few of them.
static SceneObject Targets(string name, int count)
{
    var canvas = new SceneObject(name).AddComponent<Canvas>();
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
    return canvas.SceneObject;
}

static double MicrosecondsPerFrame(int frames, Action frame)
{
    var watch = Stopwatch.StartNew();
    for (var f = 0; f < frames; f++) frame();
    return watch.Elapsed.TotalMilliseconds * 1000 / frames;
}

static double Median(List<double> samples)
{
    samples.Sort();
    return samples[samples.Count / 2];
}
