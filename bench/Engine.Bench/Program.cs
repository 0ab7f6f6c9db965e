using System.Diagnostics;
using Bench.Harness;
using Engine;
using Engine.Bench;

// Per-frame dispatch of behaviours through the frame loop against direct virtual calls on the same objects, each
// side in a fresh process per round.
const int Behaviours = 10_000;
const int MeasuredFrames = 2_000;
const int DefaultRounds = 5;
// Long enough for the runtime to finish tiering the frame's code up, so that the sides compare steady frames.
var warmUp = TimeSpan.FromSeconds(1);
var perBehaviour = new Metric("per behaviour", "ns");

BenchCase[] cases =
[
    new BenchCase($"{Behaviours:N0} behaviours per frame", new BenchSide("engine", run => Measure(run, loop => _ => loop.Step())),
            new BenchSide("direct", run => Measure(run, _ => Direct)))
        .WithRatioGoal(perBehaviour, Goal.AtMost(1.5)),
];
if (BenchRunner.RunsSide(args, cases)) return;
BenchRunner.Compare(BenchOptions.Parse(args, DefaultRounds), cases, []);

void Measure(SideRun run, Func<EngineLoop, Action<Spinner[]>> frameOf)
{
    var loop = new EngineLoop(new ManualClock());
    var targets = new Spinner[Behaviours];
    for (var i = 0; i < Behaviours; i++) targets[i] = new SceneObject($"s{i}").AddComponent<Spinner>();
    loop.Step();
    var frame = frameOf(loop);
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;) frame(targets);
    var frames = new FrameTimes();
    var start = Stopwatch.GetTimestamp();
    for (var f = 0; f < MeasuredFrames; f++)
    {
        frames.FrameStart();
        frame(targets);
    }
    frames.FrameStart();
    run.Record(perBehaviour, Stopwatch.GetElapsedTime(start).TotalNanoseconds / (MeasuredFrames * (double)Behaviours));
    frames.RecordTo(run);
}

static void Direct(Spinner[] targets)
{
    foreach (var target in targets) target.Tick();
}
