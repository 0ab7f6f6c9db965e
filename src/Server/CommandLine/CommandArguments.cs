namespace Server.CommandLine;

/// <summary>Reading option values of a sub-command's arguments; errors are <see cref="ArgumentException"/>s that name
/// the option.</summary>
internal static class CommandArguments
{
    /// <summary>The value after the option at <paramref name="i"/>, moving <paramref name="i"/> onto it.</summary>
    public static string Value(IReadOnlyList<string> args, ref int i, string usage)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value. usage: {usage}");
        return args[++i];
    }

    /// <summary>A port number in plain decimal.</summary>
    public static int Port(string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, null, out var port)
            ? port
            : throw new ArgumentException($"--port needs a number, not '{text}'.");
}
