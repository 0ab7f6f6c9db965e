/*
 * Reads the command line of the two receivers and prints their stored rows. Program asks IsList
 * first: a listing runs entirely in List, which opens the database itself, while other calls go
 * through ParseServe to get options for a server. Both loops share Number and Value, which move
 * the caller's index on to the value they consume.
 */
using System.Globalization;

namespace Server.Receivers;

/// <summary>
/// <c>kestrel-server analytics|crashes [--port N] [--db FILE]</c> serves a receiver;
/// <c>kestrel-server analytics|crashes list [--limit N] [--db FILE]</c> prints what it stored, oldest first.
/// </summary>
internal static class ReceiverCommand
{
    public const string AnalyticsName = "analytics";
    public const string CrashesName = "crashes";
    public const string ListVerb = "list";

    /// <summary>Rows printed when no limit is given.</summary>
    public const int DefaultListLimit = 50;

    /// <summary>Usage lines.</summary>
    public const string Usage =
        "kestrel-server analytics|crashes [--port N] [--db FILE]\n" +
        "       kestrel-server analytics|crashes list [--limit N] [--db FILE]";

    /// <summary>Whether the arguments ask for a listing rather than a server.</summary>
    public static bool IsList(IReadOnlyList<string> args) =>
        args.Count > 1 && args[0] is AnalyticsName or CrashesName && args[1] == ListVerb;

    /// <summary>Options of a receiver from the arguments after its name; throws <see cref="ArgumentException"/>.</summary>
    public static ReceiverOptions ParseServe(ReceiverKind kind, IReadOnlyList<string> args)
    {
        var options = ReceiverOptions.DefaultsFor(kind);
        for (var i = 0; i < args.Count; i++)
        {
            // Value steps i onto the option's value and the loop's i++ then steps past it: with
            // "--port 0 --db x", i goes 0, 1, then 2 for "--db". A repeated option overwrites the
            // earlier one.
            options = args[i] switch
            {
                "--port" => options with { Port = Number(args, ref i) },
                "--db" => options with { DatabaseFile = Value(args, ref i) },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'. usage: {Usage}"),
            };
        }
        return options;
    }

    /// <summary>Prints the stored rows to <paramref name="output"/>; 0 on success, 2 for bad arguments, 1 for an
    /// unusable database.</summary>
    public static int List(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Relies on IsList having accepted the arguments, because any name other than "analytics"
        // counts as crashes here.
        var kind = args[0] == AnalyticsName ? ReceiverKind.Analytics : ReceiverKind.Crashes;
        var database = ReceiverOptions.DefaultsFor(kind).DatabaseFile;
        var limit = DefaultListLimit;
        try
        {
            // Starts at 2 to skip the receiver's name and the "list" verb.
            for (var i = 2; i < args.Count; i++)
            {
                switch (args[i])
                {
                    case "--limit": limit = Number(args, ref i); break;
                    case "--db": database = Value(args, ref i); break;
                    default: throw new ArgumentException($"Unknown option '{args[i]}'. usage: {Usage}");
                }
            }
        }
        catch (ArgumentException exception)
        {
            error.WriteLine(exception.Message);
            return 2;
        }
        // Checked before opening, because ReceiverDatabase.Open creates a missing file, and a mere
        // listing would leave an empty database behind.
        if (!File.Exists(database))
        {
            error.WriteLine($"Nothing received yet: '{database}' does not exist.");
            return 1;
        }
        try
        {
            using var store = ReceiverDatabase.Open(database);
            if (kind == ReceiverKind.Analytics)
                foreach (var e in store.ListEvents(limit))
                    output.WriteLine($"{e.Time}  {e.Event}  distinct={e.DistinctId}  account={e.AccountId ?? "-"}  {e.PropertiesJson}");
            else
                foreach (var r in store.ListReports(limit))
                    output.WriteLine($"{r.Time}  {r.Kind}  {r.Severity}  {r.Id}  {FirstLine(r.Message)}");
            return 0;
        }
        catch (InvalidDataException exception)
        {
            error.WriteLine(exception.Message);
            return 1;
        }
    }

    /// <summary>
    /// Keeps a report with a multi-line message on one output row: "a\r\nb" gives "a", and an empty
    /// message stays empty.
    /// </summary>
    private static string FirstLine(string text) => text.Split('\n', 2)[0].TrimEnd('\r');

    /// <summary>
    /// NumberStyles.None takes plain digits only, so "-5", "+5" and " 5" are refused, as is
    /// 2147483648, which overflows int. Zero passes; as a limit it prints no rows.
    /// </summary>
    private static int Number(IReadOnlyList<string> args, ref int i)
    {
        // Read before Value moves i, so that the error names the option and not its value.
        var option = args[i];
        var text = Value(args, ref i);
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new ArgumentException($"{option} needs a number, not '{text}'.");
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value. usage: {Usage}");
        return args[++i];
    }
}
