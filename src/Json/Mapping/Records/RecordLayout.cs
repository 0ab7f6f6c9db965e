using System.Reflection;

namespace Json.Mapping.Records;

/// <summary>The public instance fields of a record in declaration order: base class fields first, then the
/// derived class's own. A field that hides an inherited one of the same name takes its place.</summary>
internal static class RecordLayout
{
    public static IReadOnlyList<FieldInfo> PublicFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
            chain.Push(current);

        var fields = new List<FieldInfo>();
        foreach (var declaring in chain)
        {
            // Metadata order is the order of declaration in source.
            var declared = declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .OrderBy(field => field.MetadataToken);
            foreach (var field in declared)
            {
                var hidden = fields.FindIndex(known => known.Name == field.Name);
                if (hidden >= 0) fields[hidden] = field;
                else fields.Add(field);
            }
        }
        return fields;
    }
}
