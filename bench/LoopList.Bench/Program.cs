using System.Diagnostics;
using Bench.Harness;
using Engine;
using LoopList.Bench;

// A loop list scrolling at constant speed with 100,000 rows against one with 100, over the same stretch of rows, so
// both do the same work and only the count differs; then growing the count with the scroll bar's position index,
// 100,000 to 200,000 against 50,000 to 100,000. Each side runs in a fresh process per round.
var warmUp = TimeSpan.FromSeconds(1);
const int ScrollFrames = 6_000;
const float ScrollSpeed = 8;
// The stretch both lists scroll back and forth over: inside the 100 rows of the smaller one.
const float Stretch = 100 * BenchList.RowHeight - 2 * BenchList.View;
const int CountChanges = 40;
var perFrame = new Metric("per frame", "µs");
var bytesPerFrame = new Metric("bytes per frame", "B");
var mostShownRows = new Metric("most rows shown", "");
var rowsMade = new Metric("rows made", "");
var perCall = new Metric("per call", "µs");

const string Many = "100,000 rows";
const string Few = "100 rows";
const string ScrollCase = "scrolling, 100,000 vs 100 rows";
BenchCase[] cases =
[
    new BenchCase(ScrollCase, new BenchSide(Many, run => Scroll(run, 100_000)), new BenchSide(Few, run => Scroll(run, 100)))
        .WithRatioGoal(perFrame, Goal.AtMost(1.2)).WithRatiosByRound(),
    new BenchCase("count, 100,000 to 200,000 vs 50,000 to 100,000",
            new BenchSide("100,000 to 200,000", run => Grow(run, 100_000)), new BenchSide("50,000 to 100,000", run => Grow(run, 50_000)))
        .WithRatioGoal(perCall, Goal.AtMost(2.2)).WithRatiosByRound(),
];
if (BenchRunner.RunsSide(args, cases)) return;

// Scrolling one way, a row behind the view stays until its far edge is more than the keeping distance past the
// view's edge, and rows ahead are made until one ends at least the creation distance past the other edge, the last
// starting short of it. So the shown rows start within the keeping distance and a row before the view, the view, and
// the creation distance after it: at most that span over the row height, the larger of the two directions. The pool
// only takes rows back for reuse, so no more rows are ever made.
var distances = BenchList.InitParam();
var kept = Math.Max(distances.mDistanceForRecycle0, distances.mDistanceForRecycle1);
var made = Math.Max(distances.mDistanceForNew0, distances.mDistanceForNew1);
var rowBound = Math.Ceiling((kept + BenchList.RowHeight + BenchList.View + made) / BenchList.RowHeight);
var boundText = $"({kept} kept + {BenchList.RowHeight} row + {BenchList.View} view + {made} made) / {BenchList.RowHeight}, rounded up";
Bar[] bars =
[
    Bar.Median("bytes per frame while scrolling, 100,000 rows", ScrollCase, Many, bytesPerFrame, Goal.AtMost(0)),
    Bar.Median($"most rows shown in a frame, 100,000 rows; bound {boundText}", ScrollCase, Many, mostShownRows, Goal.AtMost(rowBound)),
    Bar.Median("rows made, shown or pooled, 100,000 rows; the same bound", ScrollCase, Many, rowsMade, Goal.AtMost(rowBound)),
];
BenchRunner.Compare(BenchOptions.Parse(args, BenchRunner.DefaultRounds), cases, bars);

void Scroll(SideRun run, int count)
{
    var loop = new EngineLoop(new ManualClock());
    var list = new BenchList(count);
    loop.Step();
    var offset = 0f;
    var direction = 1;
    void Frame()
    {
        offset += direction * ScrollSpeed;
        if (offset <= 0 || offset >= Stretch) direction = -direction;
        list.ScrollTo(offset);
        loop.Step();
    }
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;) Frame();
    var times = new FrameTimes(ScrollFrames);
    var mostShown = 0;
    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    var start = Stopwatch.GetTimestamp();
    for (var f = 0; f < ScrollFrames; f++)
    {
        times.FrameStart();
        Frame();
        mostShown = Math.Max(mostShown, list.List.ShownItemCount);
    }
    times.FrameStart();
    var elapsed = Stopwatch.GetElapsedTime(start);
    var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    run.Record(perFrame, elapsed.TotalMicroseconds / ScrollFrames);
    run.Record(bytesPerFrame, (double)allocated / ScrollFrames);
    run.Record(mostShownRows, mostShown);
    run.Record(rowsMade, list.RowsMade);
    times.RecordTo(run);
    loop.Shutdown();
}

void Grow(SideRun run, int from)
{
    var loop = new EngineLoop(new ManualClock());
    var list = new BenchList(from);
    loop.Step();
    void Change()
    {
        list.List.SetListItemCount(2 * from, resetPos: false);
        list.List.SetListItemCount(from, resetPos: false);
    }
    for (var warming = Stopwatch.StartNew(); warming.Elapsed < warmUp;) Change();
    var measured = TimeSpan.Zero;
    for (var i = 0; i < CountChanges; i++)
    {
        var start = Stopwatch.GetTimestamp();
        list.List.SetListItemCount(2 * from, resetPos: false);
        measured += Stopwatch.GetElapsedTime(start);
        list.List.SetListItemCount(from, resetPos: false);
    }
    run.Record(perCall, measured.TotalMicroseconds / CountChanges);
    loop.Shutdown();
}
