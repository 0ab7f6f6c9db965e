using System.Diagnostics;
using System.Numerics;
using AR.Bench;
using Bench.Harness;
using Engine;
using Kestrel.AR;
using Rl = Raylib_cs;

// The AR view's scene of 500 placed meshes drawn by the frame loop into the Raylib window, against the same draws
// made with Raylib alone; the headless rasteriser's time for a 1920 x 1080 frame of it; and what building the sphere
// allocates against the size of its arrays. Each side runs in a fresh process per round; the window needs an X
// display (under Xvfb: xvfb-run -a -s "-screen 0 1920x1080x24").
const int WindowWidth = 1280;
const int WindowHeight = 720;
const int HeadlessWidth = 1920;
const int HeadlessHeight = 1080;
const int WindowFrames = 300;
const int HeadlessFrames = 10;
const string Engine = "engine";
const string Raw = "raw Raylib";
// Long enough for the runtime to tier the frame's code up, so that the rounds compare steady frames.
var warmUp = TimeSpan.FromSeconds(2);
var perFrame = new Metric("per frame", "ms");
var meshesDrawn = new Metric("meshes drawn", "");
var bytesPerFrame = new Metric("bytes per frame", "B");
var sphereBytes = new Metric("sphere arrays built", "B");
var shownBytes = new Metric("sphere built and shown", "B");

BenchCase[] cases =
[
    new BenchCase($"{ArScene.PlacedMeshes} placed meshes, {WindowWidth} x {WindowHeight} window",
            new BenchSide(Engine, WindowByEngine), new BenchSide(Raw, WindowByRaylib))
        .WithRatioGoal(perFrame, Goal.AtMost(1.5)).WithRatiosByRound(),
    new BenchCase($"{ArScene.PlacedMeshes} placed meshes, headless {HeadlessWidth} x {HeadlessHeight}", new BenchSide(Engine, Headless)),
    new BenchCase("building the sphere", new BenchSide("SingleMesh", BuildSphere), new BenchSide("its arrays", SphereArrays))
        .WithRatioGoal(sphereBytes, Goal.AtMost(1)),
];
if (BenchRunner.RunsSide(args, cases)) return;
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("The window cases need an X display: run the bench under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
    Environment.Exit(2);
}
Bar[] bars = [Bar.Median("headless frame, 1920 x 1080", cases[1].Name, Engine, perFrame, null)];
BenchRunner.Compare(BenchOptions.Parse(args, BenchRunner.DefaultRounds), cases, bars);

void WindowByEngine(SideRun run)
{
    var window = new RaylibWindowBackend();
    window.Open(WindowWidth, WindowHeight, "AR bench, engine", resizable: false);
    var loop = new EngineLoop(new ManualClock(), new RaylibGraphicsBackend(), window);
    ArScene.Build();
    Measure(run, loop.Step, WindowFrames);
    run.Record(meshesDrawn, SceneObject.FindObjectsOfType<Renderer>().Count(r => r.IsVisible));
    loop.Shutdown();
    window.Close();
}

void WindowByRaylib(SideRun run)
{
    // The engine builds the scene at the window's size without drawing it; Raylib alone draws it.
    _ = new EngineLoop(new ManualClock(), new HeadlessGraphicsBackend(WindowWidth, WindowHeight));
    ArScene.Build();
    var scene = new RawScene();
    Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
    Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.Msaa4xHint);
    Rl.Raylib.InitWindow(WindowWidth, WindowHeight, "AR bench, raw");
    scene.Upload();
    Measure(run, scene.DrawFrame, WindowFrames);
    run.Record(meshesDrawn, scene.Draws);
    Rl.Raylib.CloseWindow();
}

void Headless(SideRun run)
{
    var loop = new EngineLoop(new ManualClock(), new HeadlessGraphicsBackend(HeadlessWidth, HeadlessHeight));
    ArScene.Build();
    Measure(run, loop.Step, HeadlessFrames);
    run.Record(meshesDrawn, SceneObject.FindObjectsOfType<Renderer>().Count(r => r.IsVisible));
}

void Measure(SideRun run, Action frame, int frames)
{
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;) frame();
    var times = new FrameTimes(frames);
    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    var start = Stopwatch.GetTimestamp();
    for (var f = 0; f < frames; f++)
    {
        times.FrameStart();
        frame();
    }
    times.FrameStart();
    run.Record(perFrame, Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames);
    run.Record(bytesPerFrame, (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / frames);
    times.RecordTo(run);
}

// Each build after a first one, so that loading and compiling the code is not counted.
void BuildSphere(SideRun run)
{
    _ = new EngineLoop(new ManualClock());
    var shapes = new SceneObject("Shapes").AddComponent<SingleMesh>();
    shapes.DrawQiu();
    run.Record(sphereBytes, AllocatedBy(shapes.drawWire));
    run.Record(shownBytes, AllocatedBy(shapes.DrawQiu));
}

void SphereArrays(SideRun run)
{
    var arrays = () => (new Vector3[SingleMesh.SphereVertexCount], new Vector2[SingleMesh.SphereVertexCount], new int[SingleMesh.SphereIndexCount]);
    arrays();
    run.Record(sphereBytes, AllocatedBy(() => arrays()));
    // Showing it adds the mesh's normals.
    var withNormals = () => (arrays(), new Vector3[SingleMesh.SphereVertexCount]);
    withNormals();
    run.Record(shownBytes, AllocatedBy(() => withNormals()));
}

static long AllocatedBy(Action build)
{
    var before = GC.GetAllocatedBytesForCurrentThread();
    build();
    return GC.GetAllocatedBytesForCurrentThread() - before;
}
