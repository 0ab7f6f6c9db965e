using System.Collections;
using System.Reflection;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using ScriptRuntime;

namespace Kestrel.HotFix.Host.Hooks;

/// <summary>
/// The message package's part of the set-up. Hot-fix messages need no redirection: each class protoc generates
/// carries its own parser and descriptor, and the package's generic calls create hot-fix types as they do host ones.
/// What needs care are the package's process-wide tables, which would keep a disposed domain's image loaded: the
/// extension lists of generated files, cached by file name (which would also hand a reloaded image the previous
/// image's extensions), are switched off; the enum name tables of the JSON formatter (filled by a message's
/// <c>ToString</c>) and of the JSON parser are purged of the image's enums when the domain unloads.
/// </summary>
public static class MessageRuntimeHook
{
    private const BindingFlags PrivateStatic = BindingFlags.NonPublic | BindingFlags.Static;

    // Enum CLR type → its values' names, and enum descriptor → its values by JSON name. The package has no way to
    // clear them, so they are reached by name; a package that renames them fails the set-up, not a later unload.
    private static readonly Lazy<IDictionary> FormatterEnumNames =
        new(() => Table(typeof(JsonFormatter).GetNestedType("OriginalEnumValueHelper", PrivateStatic), "dictionaries"));
    private static readonly Lazy<IDictionary> ParserEnumNames =
        new(() => Table(typeof(JsonParser), "enumCustomJsonNameCache"));

    /// <summary>Registers the hook for <paramref name="appdomain"/>; throws when the package's tables are not found.</summary>
    public static void Register(ScriptAppDomain appdomain)
    {
        ArgumentNullException.ThrowIfNull(appdomain);
        _ = (FormatterEnumNames.Value, ParserEnumNames.Value);
        FileDescriptor.DisableExtensionCaching();
        appdomain.Unloading += Release;
    }

    private static void Release(Assembly assembly)
    {
        Remove(FormatterEnumNames.Value, key => key is Type type && type.Assembly == assembly);
        Remove(ParserEnumNames.Value, key => key is EnumDescriptor descriptor && descriptor.ClrType?.Assembly == assembly);
    }

    private static void Remove(IDictionary table, Func<object, bool> refers)
    {
        foreach (var key in table.Keys.Cast<object>().Where(refers).ToArray()) table.Remove(key);
    }

    private static IDictionary Table(Type? owner, string field) =>
        owner?.GetField(field, PrivateStatic)?.GetValue(null) as IDictionary
        ?? throw new MissingFieldException(
            $"Google.Protobuf {typeof(IMessage).Assembly.GetName().Version} has no table {owner?.FullName}.{field}: hot-fix enums "
            + "formatted or parsed as JSON would keep a disposed hot-fix domain loaded; update " + nameof(MessageRuntimeHook));
}
