using System.Text;

namespace Json.Mapping.Text;

/// <summary>Short readable type names for error messages, such as <c>List&lt;Int32&gt;</c> or <c>Game.Hero</c>.</summary>
internal static class TypeNames
{
    public static string Display(Type type)
    {
        if (type.IsArray) return Display(type.GetElementType()!) + "[]";
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return Display(underlying) + "?";
        if (!type.IsGenericType) return (type.Namespace == "System" ? type.Name : type.FullName ?? type.Name).Replace('+', '.');
        var name = new StringBuilder(type.Name[..type.Name.IndexOf('`')]);
        name.Append('<').AppendJoin(", ", type.GetGenericArguments().Select(Display)).Append('>');
        return name.ToString();
    }
}
