using System.Globalization;
using Json;
using ScriptRuntime;

namespace Kestrel.HotFix.Host;

/// <summary>
/// The JSON mapper registrations of the set-up: floats as quoted texts of the current culture, bindable properties as
/// the text of their value, and lenient readings of JSON integers and texts into arrays, texts and longs. The
/// registrations are process-wide (host code included); the closures are made once, so repeated set-ups reuse them.
/// Main thread, during the set-up.
/// </summary>
public sealed class RegisterSlimJsonHelper : IRegisterHelper
{
    // The current culture on purpose: floats round-trip only where the culture that wrote them reads them.
    private static readonly Action<float, JsonWriter> FloatExporter = static (value, writer) => writer.Write(value.ToString(CultureInfo.CurrentCulture));
    private static readonly Func<string, float> FloatImporter = static text => float.Parse(text, CultureInfo.CurrentCulture);

    // In the order the properties are registered: object, then the value types hot-fix code uses without generation.
    private static readonly Action[] BindablePropertyRegistrations =
    [
        new BindablePropertyJson<object>(static text => text).Register,
        new BindablePropertyJson<byte>(byte.Parse).Register,
        new BindablePropertyJson<sbyte>(sbyte.Parse).Register,
        new BindablePropertyJson<int>(int.Parse).Register,
        new BindablePropertyJson<uint>(uint.Parse).Register,
        new BindablePropertyJson<bool>(bool.Parse).Register,
        new BindablePropertyJson<short>(short.Parse).Register,
        new BindablePropertyJson<ushort>(ushort.Parse).Register,
        new BindablePropertyJson<long>(long.Parse).Register,
        new BindablePropertyJson<ulong>(ulong.Parse).Register,
        new BindablePropertyJson<char>(char.Parse).Register,
        new BindablePropertyJson<double>(double.Parse).Register,
        new BindablePropertyJson<float>(float.Parse).Register,
        new BindablePropertyJson<decimal>(decimal.Parse).Register,
    ];

    private static readonly Func<int, int[]?> IntArrayImporter = static n => n == 0 ? null : [n];
    private static readonly Func<int, int[][]?> IntArrayArrayImporter = static n => n == 0 ? null : [[n]];
    private static readonly Func<int, string> IntTextImporter = static n => n.ToString(CultureInfo.InvariantCulture);
    private static readonly Func<long, string> LongTextImporter = static n => n.ToString(CultureInfo.InvariantCulture);
    private static readonly Func<string, long> LongImporter = static text => long.TryParse(text, out var n) ? n : 0;

    /// <summary>The helper, made by the first <see cref="HelperRegister"/>.</summary>
    public static RegisterSlimJsonHelper? Instance { get; private set; }

    /// <summary>Makes the helper on first use and registers everything.</summary>
    public static void HelperRegister(ScriptAppDomain appdomain)
    {
        Instance ??= new RegisterSlimJsonHelper();
        Instance.Register(appdomain);
    }

    /// <summary>Registers the exporters and importers with the mapper's global registry, replacing earlier ones for the
    /// same types; <paramref name="appdomain"/> is not used.</summary>
    public void Register(ScriptAppDomain appdomain)
    {
        JsonMapper.RegisterExporter(FloatExporter);
        JsonMapper.RegisterImporter(FloatImporter);
        foreach (var register in BindablePropertyRegistrations) register();
        JsonMapper.RegisterImporter(IntArrayImporter);
        JsonMapper.RegisterImporter(IntArrayArrayImporter);
        // The mapper hands an integer beyond 32 bits to the long importer: such a number gives its text too.
        JsonMapper.RegisterImporter(IntTextImporter);
        JsonMapper.RegisterImporter(LongTextImporter);
        JsonMapper.RegisterImporter(LongImporter);
    }
}
