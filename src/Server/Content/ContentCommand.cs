using Server.CommandLine;

namespace Server.Content;

/// <summary>Options of <c>kestrel-server content</c>: <c>--root DIR [--port N]</c>.</summary>
internal static class ContentCommand
{
    /// <summary>The sub-command's name.</summary>
    public const string Name = "content";

    /// <summary>One usage line.</summary>
    public const string Usage = "kestrel-server content --root DIR [--port N] [--bytes-per-second N]";

    /// <summary>Options from the arguments after the sub-command; throws <see cref="ArgumentException"/> naming the
    /// option and value that are wrong.</summary>
    public static ContentServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ContentServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            options = args[i] switch
            {
                "--port" => options with { Port = CommandArguments.Port(CommandArguments.Value(args, ref i, Usage)) },
                "--root" => options with { Root = CommandArguments.Value(args, ref i, Usage) },
                "--bytes-per-second" => options with { BytesPerSecond = Rate(CommandArguments.Value(args, ref i, Usage)) },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'. usage: {Usage}"),
            };
        }
        if (options.Root.Length == 0) throw new ArgumentException($"--root is required. usage: {Usage}");
        return options;
    }

    private static int Rate(string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var rate)
            ? rate
            : throw new ArgumentException($"--bytes-per-second needs a whole number of 0 or more, not '{text}'. usage: {Usage}");
}
