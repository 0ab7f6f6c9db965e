using System.Reflection;

namespace Json.Mapping;

/// <summary>
/// An immutable snapshot of the registered exporters (by exact value type) and importers (by JSON kind and exact
/// target type). Registering builds a new snapshot, so readers never lock.
/// </summary>
internal sealed class Registrations
{
    /// <summary>The CLR kinds a JSON scalar is handed to an importer as.</summary>
    public static readonly IReadOnlyList<Type> JsonKinds = [typeof(string), typeof(int), typeof(long), typeof(double), typeof(bool)];

    public static readonly Registrations None = new(new Dictionary<Type, Delegate>(), new Dictionary<(Type, Type), Delegate>());

    private readonly Dictionary<Type, Delegate> _exporters;
    private readonly Dictionary<(Type Json, Type Value), Delegate> _importers;

    private Registrations(Dictionary<Type, Delegate> exporters, Dictionary<(Type, Type), Delegate> importers)
    {
        this._exporters = exporters;
        this._importers = importers;
    }

    public Registrations WithExporter(Type valueType, Delegate exporter) =>
        new(new Dictionary<Type, Delegate>(_exporters) { [valueType] = exporter }, _importers);

    public Registrations WithImporter(Type jsonKind, Type valueType, Delegate importer) =>
        new(_exporters, new Dictionary<(Type, Type), Delegate>(_importers) { [(jsonKind, valueType)] = importer });

    public Registrations WithoutExporters() => new(new Dictionary<Type, Delegate>(), _importers);

    public Registrations WithoutImporters() => new(_exporters, new Dictionary<(Type, Type), Delegate>());

    /// <summary>This snapshot less the registrations whose value type or code comes from <paramref name="assembly"/>.</summary>
    public Registrations Without(Assembly assembly) =>
        new(_exporters.Where(pair => !RefersTo(pair.Key, pair.Value, assembly)).ToDictionary(),
            _importers.Where(pair => !RefersTo(pair.Key.Value, pair.Value, assembly)).ToDictionary());

    /// <summary>Whether anything is registered for values of exactly this type.</summary>
    public bool Covers(Type valueType) =>
        _exporters.ContainsKey(valueType) || JsonKinds.Any(kind => _importers.ContainsKey((kind, valueType)));

    public Action<T, JsonWriter>? ExporterFor<T>() =>
        _exporters.TryGetValue(typeof(T), out var exporter) ? (Action<T, JsonWriter>)exporter : null;

    public Func<TJson, T>? ImporterFor<TJson, T>() =>
        _importers.TryGetValue((typeof(TJson), typeof(T)), out var importer) ? (Func<TJson, T>)importer : null;

    private static bool RefersTo(Type valueType, Delegate code, Assembly assembly) =>
        Mentions(valueType, assembly) || code.GetInvocationList().Any(part =>
            (part.Method.DeclaringType is { } declaring && Mentions(declaring, assembly))
            || (part.Target is { } target && Mentions(target.GetType(), assembly)));

    private static bool Mentions(Type type, Assembly assembly) =>
        type.Assembly == assembly
        || (type.HasElementType && Mentions(type.GetElementType()!, assembly))
        || (type.IsGenericType && type.GetGenericArguments().Any(argument => Mentions(argument, assembly)));
}
