/*
 * Follows a prepared folder through its life, from the callback that fills it to its removal on
 * dispose or on failure. The sides run inside the test process through the same entry point a
 * child process would use, and hand their figures back through a result file. Each side records
 * the length of image.dll in its prepared folder, so the figure shows which folder it read.
 */
using Bench.Harness;

namespace Bench.Tests;

/// <summary>The folder a case prepares once for all its sides: made before the runs, handed to each, removed after.</summary>
public class PreparedFolderTests
{
    private static readonly Metric Length = new("image length", "B");

    [Fact]
    public void The_sides_of_a_case_read_the_folder_it_prepared_and_the_folder_goes_at_the_end()
    {
        var prepared = 0;
        var cases = new[]
        {
            new BenchCase("images", Side("a"), Side("b")).WithPreparedFolder(folder =>
            {
                // Counts the calls, since two sides share the folder and it must still be filled
                // only once.
                prepared++;
                Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
                File.WriteAllBytes(Path.Combine(folder, "image.dll"), new byte[42]);
            }),
            new BenchCase("plain", Side("c")),
        };
        // Declared outside the using block so that its path can still be checked after the dispose
        // that deletes it.
        string folder;
        using (var folders = PreparedFolders.For(cases))
        {
            folder = folders.Of(cases[0])!;
            // A case without a preparation has no folder, and the lookup answers null.
            Assert.Null(folders.Of(cases[1]));
            foreach (var side in new[] { "a", "b" }) Assert.Equal(42, RunSide(cases, "images", side, folder)[Length.Name]);
            Assert.True(File.Exists(Path.Combine(folder, "image.dll")));
        }
        Assert.Equal(1, prepared);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_side_of_a_case_that_prepares_nothing_is_told_so()
    {
        var cases = new[] { new BenchCase("plain", Side("c")) };
        // Without the folder argument the side's read of its prepared folder fails, and the error
        // names the method that the case should have called.
        var error = Assert.Throws<InvalidOperationException>(() => RunSide(cases, "plain", "c", folder: null));
        Assert.Contains(nameof(BenchCase.WithPreparedFolder), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_preparation_leaves_no_folder_behind()
    {
        // Collects both paths, because the exception leaves the caller no object to dispose: the
        // folder already filled for the first case must go as well as the half-made second one.
        var made = new List<string>();
        var cases = new[]
        {
            new BenchCase("first", Side("a")).WithPreparedFolder(made.Add),
            new BenchCase("second", Side("a")).WithPreparedFolder(folder =>
            {
                made.Add(folder);
                throw new IOException("disk full");
            }),
        };
        Assert.Throws<IOException>(() => PreparedFolders.For(cases));
        Assert.Equal(2, made.Count);
        Assert.All(made, folder => Assert.False(Directory.Exists(folder)));
    }

    private static BenchSide Side(string name) =>
        new(name, run => run.Record(Length, new FileInfo(Path.Combine(run.PreparedFolder, "image.dll")).Length));

    // What a side's process does with the arguments the parent gives it.
    private static Dictionary<string, double> RunSide(BenchCase[] cases, string caseName, string side, string? folder)
    {
        // GetTempFileName creates the file at once, so it is deleted in the finally block even
        // when the side throws.
        var resultPath = Path.GetTempFileName();
        try
        {
            // The folder is an optional last argument, left out entirely when there is none.
            string[] args = folder is null ? [SideProcess.Flag, caseName, side, resultPath] : [SideProcess.Flag, caseName, side, resultPath, folder];
            Assert.True(SideProcess.TryRunSide(args, cases));
            return SideRun.ReadFrom(resultPath).ToDictionary(v => v.Metric.Name, v => v.Value);
        }
        finally
        {
            File.Delete(resultPath);
        }
    }
}
