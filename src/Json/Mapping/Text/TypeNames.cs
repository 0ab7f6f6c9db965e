/*
 * Builds a type's name recursively: arrays and nullables wrap the name of their inner type, and
 * other types get namespace, enclosing types, own name and type arguments in turn.
 */
using System.Text;

namespace Json.Mapping.Text;

/// <summary>Short readable type names for error messages, such as <c>List&lt;Int32&gt;</c> or <c>Game.Hero</c>:
/// the platform's own types without their namespace, everything else with it.</summary>
internal static class TypeNames
{
    public static string Display(Type type)
    {
        // Arrays must come first: the Name of a List<int>[] is "List`1[]", which WithoutArity
        // would cut to "List".
        if (type.IsArray) return Display(type.GetElementType()!) + "[]";
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return Display(underlying) + "?";

        var name = new StringBuilder();
        var space = type.Namespace;
        if (space is not null && space != "System" && !space.StartsWith("System.", StringComparison.Ordinal))
            name.Append(space).Append('.');
        var outerStart = name.Length;
        // The walk goes from the inside out, and inserting at the same index each time puts the
        // outermost type first, as in Outer.Middle.Leaf.
        for (var declaring = type.DeclaringType; declaring is not null; declaring = declaring.DeclaringType)
            name.Insert(outerStart, WithoutArity(declaring.Name) + ".");
        name.Append(WithoutArity(type.Name));
        if (type.IsGenericType) name.Append('<').AppendJoin(", ", type.GetGenericArguments().Select(Display)).Append('>');
        return name.ToString();
    }

    private static string WithoutArity(string name)
    {
        var tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }
}
