/*
 * Supplies replacements that a domain can run instead of members of the host fixtures, along with
 * some whose signatures do not fit. A replacement for an instance method takes the instance as its
 * first parameter, and one for a constructor returns the new value. Traces and TraceDomain are
 * static and outlive a test, so a test that uses them resets them first.
 */
namespace ScriptRuntime.Tests.Fixtures;

/// <summary>Redirection handlers: each marks its result so a test sees the handler ran instead of the host method.</summary>
public class Handlers
{
    public static ScriptAppDomain? TraceDomain { get; set; }

    public static List<string> Traces { get; } = [];

    public static void Print(string message) => HostLog.Lines.Add("redirected " + message);

    /// <summary>
    /// TraceDomain must be set before this runs, since a null one throws here.
    /// </summary>
    public static void PrintWithTrace(string message) => Traces.Add(message + "\n" + TraceDomain!.GetStackTrace());

    /// <summary>
    /// With Step 1 and from 5 this gives 105, where the host method gives 6.
    /// </summary>
    public static int Next(HostCounter counter, int from) => from + counter.Step * 100;

    public static int NextOnObject(object counter, int from) => -from;

    public static string NameOf<T>(T value) => $"handler<{typeof(T).Name}>:{value}";

    public static HostPoint NewPoint(int x, int y) => new() { X = x * 10, Y = y * 10 };

    public static int Sum(ref HostPoint point) => -(point.X + point.Y);

    public static string Describe(HostBehaviour behaviour) => "handler of " + behaviour.GetType().Name;

    // Wrong shapes, for the signature checks.
    public static void PrintNumber(int message) => HostLog.Lines.Add(message.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static int NextWithoutInstance(int from) => from;

    public static long NextReturningLong(HostCounter counter, int from) => from;

    public static string NameOfNotGeneric(object value) => "";

    public static int SumByValue(HostPoint point) => 0;

    public static string NewPointOfWrongType(int x, int y) => "";

    public int NotStatic(int from) => from;
}
