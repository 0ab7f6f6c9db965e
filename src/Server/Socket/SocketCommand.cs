using Server.CommandLine;

namespace Server.Socket;

/// <summary>Options of <c>kestrel-server socket</c>: <c>[--port N] [--dev-port N] [--heartbeat MS] [--tick MS]</c>.</summary>
internal static class SocketCommand
{
    /// <summary>The sub-command's name.</summary>
    public const string Name = "socket";

    /// <summary>One usage line.</summary>
    public const string Usage = "kestrel-server socket [--port N] [--dev-port N] [--heartbeat MS] [--tick MS]";

    /// <summary>Options from the arguments after the sub-command; throws <see cref="ArgumentException"/> naming the
    /// option and value that are wrong.</summary>
    public static SocketServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new SocketServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            options = args[i] switch
            {
                "--port" => options with { Port = CommandArguments.Port(CommandArguments.Value(args, ref i, Usage)) },
                "--dev-port" => options with { DevPort = CommandArguments.Port(CommandArguments.Value(args, ref i, Usage)) },
                "--heartbeat" => options with { HeartbeatMilliseconds = (uint)Milliseconds(args[i], CommandArguments.Value(args, ref i, Usage)) },
                "--tick" => options with { TickMilliseconds = Milliseconds(args[i], CommandArguments.Value(args, ref i, Usage)) },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'. usage: {Usage}"),
            };
        }
        return options;
    }

    private static int Milliseconds(string option, string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, null, out var value)
            ? value
            : throw new ArgumentException($"{option} needs a number of milliseconds, not '{text}'.");
}
