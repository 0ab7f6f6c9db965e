/*
 * Turns the arguments after "serve" into server options by reading them as name and value pairs,
 * each pair replacing one property of an immutable copy, so a repeated option keeps its last
 * value.
 */
using Server.Content;

namespace Tools;

/// <summary>The options of <c>kestrel serve</c>: <c>--root DIR [--port N] [--bytes-per-second N]</c>.</summary>
internal static class ServeCommand
{
    public static ContentServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ContentServerOptions();
        // Stops before a name without a value: for "--port 80 --root" only the pair at 0 is read,
        // then the odd count of 3 makes the check below name "--root".
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            options = args[i] switch
            {
                "--root" => options with { Root = args[i + 1] },
                "--port" => options with { Port = int.TryParse(args[i + 1], out var port) ? port : throw new ArgumentException($"--port needs a number, not '{args[i + 1]}'.") },
                "--bytes-per-second" => options with { BytesPerSecond = int.TryParse(args[i + 1], out var rate) && rate >= 0 ? rate : throw new ArgumentException($"--bytes-per-second needs a whole number of 0 or more, not '{args[i + 1]}'.") },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'."),
            };
        }
        if (args.Count % 2 != 0) throw new ArgumentException($"'{args[^1]}' needs a value.");
        return options;
    }
}
