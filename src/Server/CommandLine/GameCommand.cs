using Server.Game;

namespace Server.CommandLine;

/// <summary>Options of <c>kestrel-server game</c>: <c>[--port N] [--notices FILE] [--command-key KEY]</c>.</summary>
internal static class GameCommand
{
    /// <summary>The sub-command's name.</summary>
    public const string Name = "game";

    /// <summary>One usage line.</summary>
    public const string Usage = "kestrel-server game [--port N] [--notices FILE] [--command-key KEY]";

    /// <summary>Options from the arguments after the sub-command; throws <see cref="ArgumentException"/> naming the
    /// option and value that are wrong.</summary>
    public static GameServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            options = args[i] switch
            {
                "--port" => options with { Port = ParsePort(Value(args, ref i)) },
                "--notices" => options with { ServerInfoFile = Value(args, ref i) },
                "--command-key" => options with { CommandKey = Value(args, ref i) },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'. usage: {Usage}"),
            };
        }
        return options;
    }

    private static int ParsePort(string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, null, out var port)
            ? port
            : throw new ArgumentException($"--port needs a number, not '{text}'.");

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value. usage: {Usage}");
        return args[++i];
    }
}
