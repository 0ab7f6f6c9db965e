using System.Diagnostics;
using Engine;
using Engine.Bench;

// Per-frame dispatch of behaviours against direct virtual calls on the same objects, measured in
// alternating rounds of one run so that both see the same machine load.
const int Behaviours = 10_000;
const int FramesPerRound = 200;
const int Rounds = 31;

var loop = new EngineLoop(new ManualClock());
var targets = new Spinner[Behaviours];
for (var i = 0; i < Behaviours; i++) targets[i] = new SceneObject($"s{i}").AddComponent<Spinner>();
loop.Step();

double NanosecondsPerBehaviour(Action frame)
{
    var watch = Stopwatch.StartNew();
    for (var f = 0; f < FramesPerRound; f++) frame();
    return watch.Elapsed.TotalMilliseconds * 1_000_000 / (FramesPerRound * (double)Behaviours);
}

void Direct()
{
    foreach (var target in targets) target.Tick();
}

double Median(List<double> samples)
{
    samples.Sort();
    return samples[samples.Count / 2];
}

var engine = new List<double>();
var direct = new List<double>();
for (var r = -3; r < Rounds; r++)
{
    var e = NanosecondsPerBehaviour(loop.Step);
    var d = NanosecondsPerBehaviour(Direct);
    if (r < 0) continue; // warm-up rounds
    engine.Add(e);
    direct.Add(d);
}
var engineMedian = Median(engine);
var directMedian = Median(direct);
Console.WriteLine($"behaviours: {Behaviours}, frames per round: {FramesPerRound}, rounds: {Rounds}");
Console.WriteLine($"engine frame dispatch: {engineMedian:F2} ns per behaviour");
Console.WriteLine($"direct virtual calls:  {directMedian:F2} ns per behaviour");
Console.WriteLine($"ratio: {engineMedian / directMedian:F2} (goal: at most 1.5)");
