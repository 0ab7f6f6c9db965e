using System.Diagnostics;
using HotFixCompilation;

namespace Tools.Build;

/// <summary>
/// Runs protoc on a hot-fix scripts folder's .proto files and hands back the C# it generates. protoc is the one the
/// build copies beside the tool from the Google.Protobuf.Tools package (<see cref="Folder"/>), with the package's
/// well-known .proto files under "include"; nothing is taken from the system. Imports are relative to the scripts
/// folder.
/// </summary>
public static class Protoc
{
    /// <summary>The folder beside the tool that holds protoc and its "include" folder.</summary>
    public const string Folder = "protoc";

    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

    /// <summary>Where the build puts protoc for this tool.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, Folder);

    /// <summary>
    /// The C# messages of <paramref name="protoFiles"/> (paths below <paramref name="scriptsFolder"/>), one source per
    /// .proto file, named as protoc names it (login.proto gives Login.g.cs) in the scripts folder.
    /// </summary>
    /// <exception cref="FileNotFoundException">protoc is not in <paramref name="protocFolder"/>.</exception>
    /// <exception cref="InvalidDataException">protoc refused the files; the message has its file:line errors.</exception>
    public static IReadOnlyList<HotFixSource> Generate(string scriptsFolder, IReadOnlyList<string> protoFiles, string? protocFolder = null)
    {
        var folder = protocFolder ?? DefaultFolder;
        var protoc = Path.Combine(folder, OperatingSystem.IsWindows() ? "protoc.exe" : "protoc");
        if (!File.Exists(protoc))
        {
            throw new FileNotFoundException(
                $"The hot-fix scripts have .proto files ({string.Join(", ", protoFiles.Select(f => Path.GetRelativePath(scriptsFolder, f)))}), "
                + $"but protoc is not at {protoc}. It comes from the Google.Protobuf.Tools package, which the build of the "
                + "tool restores and copies there (dotnet build); the package has protoc for Linux (x64, arm64, x86), "
                + "macOS and Windows.", protoc);
        }

        var output = Directory.CreateTempSubdirectory("kestrel-protoc-");
        try
        {
            Run(protoc, Arguments(scriptsFolder, Path.Combine(folder, "include"), output.FullName, protoFiles));
            return [.. Directory.EnumerateFiles(output.FullName, "*.g.cs", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
                .Select(file => new HotFixSource(Path.Combine(Path.GetFullPath(scriptsFolder), Path.GetRelativePath(output.FullName, file)), File.ReadAllText(file)))];
        }
        finally
        {
            output.Delete(recursive: true);
        }
    }

    private static IEnumerable<string> Arguments(string root, string include, string output, IReadOnlyList<string> protoFiles)
    {
        yield return "--proto_path=" + Path.GetFullPath(root);
        yield return "--proto_path=" + include;
        yield return "--csharp_out=" + output;
        yield return "--csharp_opt=file_extension=.g.cs";
        foreach (var file in protoFiles) yield return Path.GetFullPath(file);
    }

    private static void Run(string protoc, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(protoc) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new IOException($"protoc at {protoc} did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        var said = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new IOException($"protoc did not finish within {RunLimit.TotalSeconds:0} s.");
        }
        if (process.ExitCode != 0)
            throw new InvalidDataException($"protoc refused the hot-fix messages (exit code {process.ExitCode}):\n{(errors.Result + said.Result).Trim()}");
    }
}
