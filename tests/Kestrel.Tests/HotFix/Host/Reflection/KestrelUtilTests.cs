/*
 * Checks KestrelUtil, which reads and writes fields of script classes by name from host code.
 * Static fields and constants are addressed by class name, instance fields by an object made with
 * InitKestrel.Appdomain.Instantiate, so the script image in _hotFix must be loaded before any
 * access. Results are compared with what the script's own properties return, and wrong names or
 * values must raise a specific exception type.
 */
using Kestrel.HotFix.Host;
using Kestrel.HotFix.Host.Reflection;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Host.Reflection;

public sealed class KestrelUtilTests : IDisposable
{
    /// <summary>
    /// The fields differ in the ways that matter to a lookup: constant, static readonly, private
    /// static, public static, private instance and inherited. The properties Secret and Health give
    /// the tests a second way to read the private ones.
    /// </summary>
    private readonly LoadedHotFix _hotFix = new("""
        namespace Game
        {
            public class Settings
            {
                public const int MaxLevel = 30;
                public const string Title = "kestrel";
                public static readonly int Computed = 7;
                private static int secret = 3;
                public static string Greeting = "hi";

                public static int Secret => secret;
            }

            public class Unit
            {
                private int health = 10;
                public string Name = "scout";

                public int Health => health;
            }

            public class Boss : Unit
            {
                public int Phase;
            }
        }
        """);

    public void Dispose() => _hotFix.Dispose();

    [Fact]
    public void Static_fields_are_read_and_written_by_name_private_ones_too()
    {
        KestrelUtil.SetStaticField("Game.Settings", "secret", 4);
        KestrelUtil.SetStaticField("Game.Settings", "Greeting", "hello");

        Assert.Equal(4, KestrelUtil.GetStaticField("Game.Settings", "secret"));
        // Reading through the script's own property shows that the write reached the real field,
        // and not just something GetStaticField would return.
        Assert.Equal(4, _hotFix.TypeOf("Game.Settings").GetProperty("Secret")!.GetValue(null));
        Assert.Equal("hello", KestrelUtil.GetStaticField("Game.Settings", "Greeting"));
        Assert.Equal(7, KestrelUtil.GetStaticField("Game.Settings", "Computed"));
    }

    [Fact]
    public void Instance_fields_are_read_and_written_by_name_including_a_base_classes_private_field()
    {
        // health is private in Unit while the object is a Boss. Reflection on a derived type does
        // not return a base class's private fields, so the lookup has to climb the base classes.
        var boss = InitKestrel.Appdomain!.Instantiate("Game.Boss");

        KestrelUtil.SetField(boss, "health", 99);
        KestrelUtil.SetField(boss, "Phase", 2);

        Assert.Equal(99, boss.GetType().GetProperty("Health")!.GetValue(boss));
        Assert.Equal((99, 2, "scout"), ((int)KestrelUtil.GetField(boss, "health")!, (int)KestrelUtil.GetField(boss, "Phase")!,
            (string)KestrelUtil.GetField(boss, "Name")!));
    }

    /// <summary>
    /// Computed is static readonly, not const: its value is set when the class is initialised and
    /// is not part of the definition. GetConst gives null for it, whereas a field that does not
    /// exist raises MissingFieldException.
    /// </summary>
    [Theory]
    [InlineData("MaxLevel", 30)]
    [InlineData("Title", "kestrel")]
    [InlineData("Computed", null)]
    public void Constants_are_read_from_the_class_definition(string field, object? expected)
    {
        Assert.Equal(expected, KestrelUtil.GetConst("Game.Settings", field));
    }

    /// <summary>
    /// Rows hold a label, the access and the expected exception type. The accesses are lambdas
    /// because the rows can be built before any script image is loaded; NewUnit in particular needs
    /// the domain and so may run only inside the test.
    /// </summary>
    public static TheoryData<string, Action, Type> Failures => new()
    {
        { "unknown class, static read", () => KestrelUtil.GetStaticField("Game.Missing", "x"), typeof(KeyNotFoundException) },
        { "unknown class, static write", () => KestrelUtil.SetStaticField("Game.Missing", "x", 1), typeof(KeyNotFoundException) },
        { "unknown class, constant", () => KestrelUtil.GetConst("Game.Missing", "x"), typeof(KeyNotFoundException) },
        { "host class", () => KestrelUtil.GetStaticField("System.String", "Empty"), typeof(KeyNotFoundException) },
        { "unknown static field", () => KestrelUtil.GetStaticField("Game.Settings", "missing"), typeof(MissingFieldException) },
        { "unknown field written", () => KestrelUtil.SetStaticField("Game.Settings", "missing", 1), typeof(MissingFieldException) },
        { "unknown constant field", () => KestrelUtil.GetConst("Game.Settings", "missing"), typeof(MissingFieldException) },
        { "instance field as static", () => KestrelUtil.GetStaticField("Game.Unit", "Name"), typeof(MissingFieldException) },
        { "unknown instance field", () => KestrelUtil.GetField(NewUnit(), "missing"), typeof(MissingFieldException) },
        { "unknown instance field written", () => KestrelUtil.SetField(NewUnit(), "missing", 1), typeof(MissingFieldException) },
        { "value of the wrong type", () => KestrelUtil.SetField(NewUnit(), "health", "full"), typeof(ArgumentException) },
        { "host object", () => KestrelUtil.GetField("text", "_stringLength"), typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Unknown_names_and_wrong_values_raise_and_change_nothing(string what, Action access, Type error)
    {
        var thrown = Record.Exception(access);

        // The type must match exactly, so a derived exception does not pass. The label tells which
        // row failed, and an access that raised nothing is reported as such.
        Assert.True(thrown?.GetType() == error, $"{what}: {thrown?.ToString() ?? "nothing thrown"}");
        Assert.Equal(3, KestrelUtil.GetStaticField("Game.Settings", "secret"));
    }

    private static object NewUnit() => InitKestrel.Appdomain!.Instantiate("Game.Unit");
}
