using Bench.Harness;
using HotFix.Bench.Sides;

// The hot-fix loader and runtime against their peers, each side in a fresh process per round, the ratios taken
// round by round: loading a large image as the loader does (through KStream, the signature checked) against the
// plain image from a memory stream, and through KStream alone; Fibonacci in hot-fix code in the release build's
// domain against the host's copy, and in the development build's collectible domain; a small call whose frame the
// rewrite keeps (no inlining) against the host's inlined copy; integer-vector arithmetic through the dispatch of a binder
// registered by running code against the binder registered before; how the class binding grows.
const int DefaultRounds = 7;

var load = new BenchCase($"load a {LoadImages.Classes:N0}-class image", LoadSide.For(LoadSide.Signed), LoadSide.For(LoadSide.Plain), LoadSide.For(LoadSide.Stream))
    .WithPreparedFolder(folder => Console.WriteLine($"image: {LoadImages.Build(folder).Plain.Length / 1024} KiB, {LoadImages.Classes:N0} classes"))
    .WithRatiosByRound()
    .WithRatioGoal(HotFixMetrics.FirstLoad, Goal.AtMost(1.5))
    .WithRatioGoal(HotFixMetrics.WarmLoad, Goal.AtMost(1.5));
var fibonacci = new BenchCase("Fibonacci(32)", FibonacciSide.For(FibonacciSide.Release), FibonacciSide.For(FibonacciSide.Host), FibonacciSide.For(FibonacciSide.Development))
    .WithPreparedFolder(FibonacciSide.Prepare)
    .WithRatiosByRound()
    .WithRatioGoal(HotFixMetrics.Fibonacci, Goal.AtMost(1.2));
var inlining = new BenchCase("small calls", SmallCallsSide.For(SmallCallsSide.HotFixCalls), SmallCallsSide.For(SmallCallsSide.HostCalls))
    .WithPreparedFolder(SmallCallsSide.Prepare)
    .WithRatiosByRound();
var lateBinder = new BenchCase("integer vectors", SmallCallsSide.For(SmallCallsSide.LateBinder), SmallCallsSide.For(SmallCallsSide.EarlyBinder))
    .WithPreparedFolder(SmallCallsSide.Prepare)
    .WithRatiosByRound();
var binding = new BenchCase($"ClassBind, {ClassBinding.Large:N0} against {ClassBinding.Small:N0}", ClassBinding.Side);
BenchCase[] cases = [load, fibonacci, inlining, lateBinder, binding];
if (BenchRunner.RunsSide(args, cases)) return;

Bar[] bars =
[
    Bar.RatioByRound("first load, KStream alone / memory stream", (load.Name, LoadSide.Stream), (load.Name, LoadSide.Plain), HotFixMetrics.FirstLoad, goal: null),
    Bar.RatioByRound("warm load, KStream alone / memory stream", (load.Name, LoadSide.Stream), (load.Name, LoadSide.Plain), HotFixMetrics.WarmLoad, goal: null),
    // A development build reloads its hot-fix code, so its domain stays collectible and has no goal.
    Bar.RatioByRound("Fibonacci, development / host", (fibonacci.Name, FibonacciSide.Development), (fibonacci.Name, FibonacciSide.Host),
        HotFixMetrics.Fibonacci, goal: null),
    // Linear is 1; a binding that rescans what it already bound grows towards 4. The larger heap and caches of
    // 4,000 objects cost some on their own, which the bound leaves room for.
    Bar.Median("ClassBind growth against linear", binding.Name, ClassBinding.Side.Name, HotFixMetrics.Growth, Goal.AtMost(1.5)),
];
BenchRunner.Compare(BenchOptions.Parse(args, DefaultRounds), cases, bars);
