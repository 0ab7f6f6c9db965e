using System.Collections.Concurrent;

namespace Json.Mapping;

/// <summary>
/// The converters made for one snapshot of registrations, one per type, built on first use. Thread-safe; a new
/// registration replaces the whole cache, so converters never see a registry change half-way.
/// </summary>
internal sealed class ConverterCache(Registrations registrations)
{
    private readonly ConcurrentDictionary<Type, ValueConverter> _converters = new();

    public Registrations Registrations => registrations;

    public ValueConverter Get(Type type) =>
        _converters.TryGetValue(type, out var converter) ? converter : _converters.GetOrAdd(type, Create);

    public ValueConverter<T> Get<T>() => (ValueConverter<T>)Get(typeof(T));

    private ValueConverter Create(Type type)
    {
        var own = ConverterFactory.Create(type, this);
        if (!registrations.Covers(type)) return own;
        return ConverterFactory.Instantiate(typeof(RegisteredConverter<>), [type], this, own);
    }
}
