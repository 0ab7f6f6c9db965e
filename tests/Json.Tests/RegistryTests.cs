/*
 * Checks converters registered with JsonMapper: which values they apply to, how they rank against
 * the mapper's own rules, and how they are removed. The registrations are static state shared by
 * the process, so a test sets up what it needs and Dispose clears both kinds afterwards. xUnit
 * creates a new instance of the class for each test case, so this also happens between the rows of
 * a theory.
 */
using System.Globalization;
using Json.Tests.Fixtures;

namespace Json.Tests;

public sealed class RegistryTests : IDisposable
{
    /// <summary>
    /// Runs after a failed test too, so its registrations cannot change the result of the next one.
    /// </summary>
    public void Dispose()
    {
        JsonMapper.UnregisterExporters();
        JsonMapper.UnregisterImporters();
    }

    [Fact]
    public void A_float_exported_as_a_string_is_imported_back_through_the_string_importer()
    {
        // The invariant culture keeps the decimal point on machines whose culture writes a comma.
        JsonMapper.RegisterExporter<float>((value, writer) => writer.Write(value.ToString(CultureInfo.InvariantCulture)));
        JsonMapper.RegisterImporter<string, float>(text => float.Parse(text, CultureInfo.InvariantCulture));

        var json = JsonMapper.ToJson(new Holder<List<float>> { value = [1.5f, -2f] });
        var read = JsonMapper.ToObject<Holder<List<float>>>(json)!;

        Assert.Equal("""{"value":["1.5","-2"]}""", json);
        Assert.Equal([1.5f, -2f], read.value);
        // The float exporter is also used for a filled float? and for a float held in an object
        // field.
        Assert.Equal("""{"value":"1.5"}""", JsonMapper.ToJson(new Holder<float?> { value = 1.5f }));
        Assert.Equal("""{"value":"1.5"}""", JsonMapper.ToJson(new Holder<object> { value = 1.5f }));
        // The importer takes strings only, so a JSON number still goes through the mapper's own
        // float rule.
        Assert.Equal(0.25f, JsonMapper.ToObject<Holder<float>>("""{"value":0.25}""")!.value);
    }

    /// <summary>
    /// Field type, JSON text and the field's content written back as JSON. A 0 for an array gives
    /// null and 7 gives [7], by importer, while [1,2] is no int and is read as a normal array.
    /// "abc" and "" do not parse as long, so the importer answers 0.
    /// </summary>
    public static TheoryData<Type, string, string> Imports => new()
    {
        { typeof(int[]), "0", "null" },
        { typeof(int[]), "7", "[7]" },
        { typeof(int[]), "[1,2]", "[1,2]" },
        { typeof(int[][]), "0", "null" },
        { typeof(int[][]), "3", "[[3]]" },
        { typeof(string), "5", "\"5\"" },
        { typeof(string), "\"abc\"", "\"abc\"" },
        { typeof(long), "\"abc\"", "0" },
        { typeof(long), "\"\"", "0" },
        { typeof(long), "\"12\"", "12" },
        { typeof(long), "12", "12" },
    };

    [Theory]
    [MemberData(nameof(Imports))]
    public void Registered_importers_come_before_the_mappers_own_rules(Type type, string json, string expected)
    {
        JsonMapper.RegisterImporter<int, int[]?>(n => n == 0 ? null : [n]);
        JsonMapper.RegisterImporter<int, int[][]?>(n => n == 0 ? null : [[n]]);
        JsonMapper.RegisterImporter<int, string>(n => n.ToString(CultureInfo.InvariantCulture));
        JsonMapper.RegisterImporter<string, long>(text => long.TryParse(text, out var n) ? n : 0);
        var holderType = typeof(Holder<>).MakeGenericType(type);

        var holder = JsonMapper.ToObject($$"""{"value":{{json}}}""", holderType)!;

        // Writing the value back lets one string comparison cover arrays, nulls and scalars alike.
        Assert.Equal(expected, JsonMapper.ToJson(holderType.GetField("value")!.GetValue(holder)));
    }

    [Theory]
    [InlineData("5", "long 5")]
    [InlineData("5000000000", "long 5000000000")]
    [InlineData("5.5", "double 5.5")]
    [InlineData("true", "bool True")]
    public void A_number_goes_to_the_narrowest_kind_with_an_importer(string json, string expected)
    {
        // No int importer is registered, so 5 moves on to the next wider kind, long. 5.5 is not
        // whole and goes to double, and true goes to the bool importer.
        JsonMapper.RegisterImporter<long, string>(n => $"long {n}");
        JsonMapper.RegisterImporter<double, string>(n => $"double {n.ToString(CultureInfo.InvariantCulture)}");
        JsonMapper.RegisterImporter<bool, string>(flag => $"bool {flag}");

        Assert.Equal(expected, JsonMapper.ToObject<string>(json));
    }

    [Fact]
    public void Exporters_apply_to_exactly_their_type_and_closed_generic_types_register_apart()
    {
        // Covers BaseRecord itself but not DerivedRecord, which is still written field by field
        // and so starts with id.
        JsonMapper.RegisterExporter<BaseRecord>((_, writer) => writer.Write("base"));
        JsonMapper.RegisterExporter<Bindable<int>>((bindable, writer) => writer.Write(bindable.Value.ToString(CultureInfo.InvariantCulture)));
        JsonMapper.RegisterImporter<string, Bindable<int>>(text => new Bindable<int>(int.Parse(text, CultureInfo.InvariantCulture)));
        JsonMapper.RegisterImporter<string, Bindable<bool>>(text => new Bindable<bool>(bool.Parse(text)));

        Assert.Equal("\"base\"", JsonMapper.ToJson(new BaseRecord()));
        Assert.StartsWith("{\"id\"", JsonMapper.ToJson(new DerivedRecord()));
        // Bindable<bool> has an importer but no exporter, and no public fields either, so it is
        // written as an empty object.
        Assert.Equal("[\"42\",{}]", JsonMapper.ToJson(new object[] { new Bindable<int>(42), new Bindable<bool>(true) }));
        Assert.Equal(42, JsonMapper.ToObject<Bindable<int>>("\"42\"")!.Value);
        // bool.Parse ignores case, so "TRUE" is accepted.
        Assert.True(JsonMapper.ToObject<Bindable<bool>>("\"TRUE\"")!.Value);
    }

    [Fact]
    public void An_exporter_can_write_a_whole_object()
    {
        JsonMapper.RegisterExporter<Point>((point, writer) =>
        {
            // The exporter writes the complete value, so it must close the array it opens. The
            // holder's field then contains [1,2] in place of the object with x and y.
            writer.WriteArrayStart();
            writer.Write(point.x);
            writer.Write(point.y);
            writer.WriteArrayEnd();
        });

        Assert.Equal("""{"value":[1,2]}""", JsonMapper.ToJson(new Holder<Point> { value = new Point { x = 1, y = 2 } }));
    }

    [Fact]
    public void Errors_of_an_importer_reach_the_caller_unchanged()
    {
        JsonMapper.RegisterImporter<string, Bindable<bool>>(text => new Bindable<bool>(bool.Parse(text)));

        // bool.Parse refuses "yes" with FormatException. Assert.Throws wants exactly that type, so
        // wrapping it in a JsonTypeException would fail here.
        Assert.Throws<FormatException>(() => JsonMapper.ToObject<Holder<Bindable<bool>>>("""{"value":"yes"}"""));
    }

    [Fact]
    public void Unregistering_restores_the_mappers_own_rules()
    {
        JsonMapper.RegisterExporter<float>((value, writer) => writer.Write(value.ToString(CultureInfo.InvariantCulture)));
        JsonMapper.RegisterImporter<string, float>(text => float.Parse(text, CultureInfo.InvariantCulture));

        JsonMapper.UnregisterExporters();
        Assert.Equal("1.5", JsonMapper.ToJson(1.5f));
        // The importer is still registered, since UnregisterExporters removes exporters only.
        Assert.Equal(1.5f, JsonMapper.ToObject<float>("\"1.5\""));

        JsonMapper.UnregisterImporters();
        Assert.Throws<JsonTypeException>(() => JsonMapper.ToObject<float>("\"1.5\""));
    }

    [Fact]
    public void Forgetting_an_assembly_drops_the_converters_and_registrations_of_its_types_and_code_only()
    {
        // Three registrations with different ties to this assembly: Point is a type from it, the
        // float exporter is a lambda compiled into it for a type from elsewhere, and
        // Convert.ToString from int to string has neither its types nor its code here.
        var point = new Holder<Point> { value = new Point { x = 1, y = 2 } };
        JsonMapper.RegisterExporter<Point>(static (_, writer) => writer.Write("point"));
        JsonMapper.RegisterExporter<float>(static (_, writer) => writer.Write("float"));
        JsonMapper.RegisterImporter<int, string>(Convert.ToString);
        // Writing once before Forget shows that both exporters are in use, so the later results
        // must come from dropping them.
        Assert.Equal(("""{"value":"point"}""", "\"float\""), (JsonMapper.ToJson(point), JsonMapper.ToJson(1.5f)));

        JsonMapper.Forget(typeof(RegistryTests).Assembly);

        Assert.Equal("""{"value":{"x":1,"y":2}}""", JsonMapper.ToJson(point));
        Assert.Equal("1.5", JsonMapper.ToJson(1.5f));
        // The Convert.ToString importer must survive; without it a number would be refused for a
        // string.
        Assert.Equal("7", JsonMapper.ToObject<string>("7"));
    }

    [Fact]
    public void Refuses_an_importer_from_a_kind_json_does_not_have()
    {
        // A JSON number arrives as int, long or double, never as float, so the registration itself
        // fails and no reading is needed.
        Assert.Throws<ArgumentException>(() => JsonMapper.RegisterImporter<float, string>(value => ""));
    }

    [Fact]
    public async Task Mapping_stays_consistent_while_another_thread_registers()
    {
        // The task registers and removes the exporter 200 times while 2000 writes run in parallel.
        const int Rounds = 200;
        var record = new Holder<float> { value = 1.5f };
        var registering = Task.Run(() =>
        {
            for (var i = 0; i < Rounds; i++)
            {
                JsonMapper.RegisterExporter<float>((value, writer) => writer.Write(value.ToString(CultureInfo.InvariantCulture)));
                JsonMapper.UnregisterExporters();
            }
        });

        var seen = new HashSet<string>();
        Parallel.For(0, Rounds * 10, _ =>
        {
            var json = JsonMapper.ToJson(record);
            // HashSet is not safe for concurrent writes, so the parallel bodies take turns.
            lock (seen) seen.Add(json);
        });
        // Awaiting also brings out an exception thrown by the registering task.
        await registering;

        // A write may see the exporter or not, but nothing in between. Timing can leave only one
        // of the two texts seen, so the test asks for a subset and not for both.
        Assert.Subset(new HashSet<string> { """{"value":1.5}""", """{"value":"1.5"}""" }, seen);
    }
}
