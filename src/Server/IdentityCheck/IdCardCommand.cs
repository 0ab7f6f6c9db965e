using Server.CommandLine;

namespace Server.IdentityCheck;

/// <summary>Options of <c>kestrel-server id-card</c>: <c>[--port N] [--app-id ID] [--app-secret SECRET]</c>.</summary>
internal static class IdCardCommand
{
    /// <summary>The sub-command's name.</summary>
    public const string Name = "id-card";

    /// <summary>One usage line.</summary>
    public const string Usage = "kestrel-server id-card [--port N] [--app-id ID] [--app-secret SECRET]";

    /// <summary>Options from the arguments after the sub-command; throws <see cref="ArgumentException"/> naming the
    /// option that is wrong (never the secret's value).</summary>
    public static IdentityCheckOptions Parse(IReadOnlyList<string> args)
    {
        var options = new IdentityCheckOptions();
        for (var i = 0; i < args.Count; i++)
        {
            options = args[i] switch
            {
                "--port" => options with { Port = CommandArguments.Port(CommandArguments.Value(args, ref i, Usage)) },
                "--app-id" => options with { AppId = CommandArguments.Value(args, ref i, Usage) },
                "--app-secret" => options with { AppSecret = CommandArguments.Value(args, ref i, Usage) },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'. usage: {Usage}"),
            };
        }
        return options;
    }
}
