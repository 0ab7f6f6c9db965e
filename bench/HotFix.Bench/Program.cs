using System.Globalization;
using HotFix.Bench.Runner;
using HotFix.Bench.Sides;

// The hot-fix loader and runtime against their peers. Every side of every round runs in a fresh process, and the
// order of the sides turns from round to round; medians of the rounds and their range are printed, ratios are taken
// round by round, nothing is asserted.
//   [--rounds N]                     the runner (7 rounds unless given): builds the images, runs the rounds, prints the summary
//   load|fibonacci|binding SIDE DIR  one side, measured in this process (the runner starts these)
const int DefaultRounds = 7;
const int LeastRounds = 3;
const string LoadCase = "load";
const string FibonacciCase = "fibonacci";
const string BindingCase = "binding";

if (args.Length > 0 && args[0] is LoadCase or FibonacciCase or BindingCase)
{
    var images = args[0] == BindingCase ? null : BenchImages.Read(args[2]);
    switch (args[0])
    {
        case LoadCase:
            LoadSide.Measure(images!, args[1]);
            break;
        case FibonacciCase:
            FibonacciSide.Measure(images!, args[1]);
            break;
        default:
            ClassBinding.Measure();
            break;
    }
    return 0;
}

var rounds = args switch
{
    [] => DefaultRounds,
    ["--rounds", var count] when int.TryParse(count, CultureInfo.InvariantCulture, out var given) => given,
    _ => 0,
};
if (rounds < LeastRounds)
{
    Console.Error.WriteLine($"Usage: HotFix.Bench [--rounds N], N at least {LeastRounds}, so that the median means something.");
    return 2;
}

var folder = Directory.CreateTempSubdirectory("hotfix-bench-").FullName;
try
{
    var built = BenchImages.Build(folder);
    Console.WriteLine($"{rounds} rounds, each side in a fresh process; medians with [range, ±half the range against the median]");
    Console.WriteLine($"image: {built.Plain.Length / 1024} KiB, {BenchImages.LargeImageClasses} classes");

    var load = new Comparison(LoadCase, [LoadSide.Plain, LoadSide.Stream, LoadSide.Signed], side => [LoadCase, side, folder]);
    load.Run(rounds);
    foreach (var figure in new[] { "warm", "first" })
    {
        Console.WriteLine(figure == "warm" ? "load, warmed (median of 25 loads per process):" : "load, the first of the process (as the player loads once per start):");
        Console.WriteLine($"  from a memory stream:                  {load.Of(LoadSide.Plain, figure).Milliseconds()}");
        Console.WriteLine($"  through KStream:                       {load.Of(LoadSide.Stream, figure).Milliseconds()}");
        Console.WriteLine($"  through KStream, signature checked:    {load.Of(LoadSide.Signed, figure).Milliseconds()}");
        Console.WriteLine($"  ratio KStream / memory stream:         {load.Ratio(LoadSide.Stream, LoadSide.Plain, figure).Ratio()}");
        Console.WriteLine($"  ratio signature checked / memory:      {load.Ratio(LoadSide.Signed, LoadSide.Plain, figure).Ratio()} (goal: at most 1.5)");
    }

    var fibonacci = new Comparison(FibonacciCase, [FibonacciSide.Host, FibonacciSide.Release, FibonacciSide.Development],
        side => [FibonacciCase, side, folder]);
    fibonacci.Run(rounds);
    Console.WriteLine("Fibonacci(32), warmed (median of 15 runs per process):");
    Console.WriteLine($"  in the host:                           {fibonacci.Of(FibonacciSide.Host, "run").Milliseconds()}");
    Console.WriteLine($"  hot-fix, release (not collectible):    {fibonacci.Of(FibonacciSide.Release, "run").Milliseconds()}");
    Console.WriteLine($"  hot-fix, development (collectible):    {fibonacci.Of(FibonacciSide.Development, "run").Milliseconds()}");
    Console.WriteLine($"  ratio release / host:                  {fibonacci.Ratio(FibonacciSide.Release, FibonacciSide.Host, "run").Ratio()} (goal: at most 1.2)");
    Console.WriteLine($"  ratio development / host:              {fibonacci.Ratio(FibonacciSide.Development, FibonacciSide.Host, "run").Ratio()} (no goal: a development build reloads)");

    const string Binding = "binding";
    var binding = new Comparison(BindingCase, [Binding], _ => [BindingCase, Binding]);
    binding.Run(rounds);
    Console.WriteLine("binding ClassBind components (median of 5 per process):");
    Console.WriteLine($"  {ClassBinding.Small,5}:                                {binding.Of(Binding, "small").Milliseconds()}");
    Console.WriteLine($"  {ClassBinding.Large,5}:                                {binding.Of(Binding, "large").Milliseconds()}");
    var growth = binding.Of(Binding, round => round["large"] / round["small"] / (ClassBinding.Large / ClassBinding.Small));
    Console.WriteLine($"  growth against linear:                 {growth.Ratio()} (goal: about 1)");
    return 0;
}
finally
{
    Directory.Delete(folder, recursive: true);
}
