using Json;
using Kestrel.HotFix.Binding;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The JSON exporter and importer of <see cref="BindableProperty{T}"/>: the property travels as the JSON string of
/// its text form and is read back, through <paramref name="parse"/>, into a new property that tells no one.
/// Built once per T, so registering again reuses the same closures.
/// </summary>
internal sealed class BindablePropertyJson<T>(Func<string, T> parse)
{
    private static readonly Action<BindableProperty<T>, JsonWriter> Exporter =
        static (property, writer) => writer.Write(property.ToString());

    private readonly Func<string, BindableProperty<T>> _importer = text => new BindableProperty<T>(parse(text));

    /// <summary>Registers the exporter, then the importer from JSON text, with the mapper's global registry.</summary>
    public void Register()
    {
        JsonMapper.RegisterExporter(Exporter);
        JsonMapper.RegisterImporter(_importer);
    }
}
