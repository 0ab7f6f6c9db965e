using Server.CommandLine;

namespace Server.CustomerService;

/// <summary>Options of <c>kestrel-server customer-service</c>: <c>[--port N] [--account ID]</c>.</summary>
internal static class CustomerServiceCommand
{
    /// <summary>The sub-command's name.</summary>
    public const string Name = "customer-service";

    /// <summary>One usage line.</summary>
    public const string Usage = "kestrel-server customer-service [--port N] [--account ID]";

    /// <summary>Options from the arguments after the sub-command; throws <see cref="ArgumentException"/> naming the
    /// option and value that are wrong.</summary>
    public static CustomerServiceOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CustomerServiceOptions();
        for (var i = 0; i < args.Count; i++)
        {
            options = args[i] switch
            {
                "--port" => options with { Port = CommandArguments.Port(CommandArguments.Value(args, ref i, Usage)) },
                "--account" => options with { AccountId = CommandArguments.Value(args, ref i, Usage) },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'. usage: {Usage}"),
            };
        }
        return options;
    }
}
