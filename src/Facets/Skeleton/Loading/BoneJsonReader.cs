/*
 * Builds the bones in an order where each parent precedes its children, whatever order the JSON
 * uses. The first pass collects names and parent names, the second checks that every parent
 * exists, and CheckForCycles then proves that each chain ends at a root. Only after that may
 * Create recurse through the parents, as it has no guard of its own against a loop.
 */
namespace Facets.Skeleton;

/// <summary>Reads the bone list, resolves parents by name and orders the bones parents first; rejects cycles.</summary>
internal static class BoneJsonReader
{
    public static IReadOnlyList<BoneData> Read(JsonFields root)
    {
        var entries = root.Objects("bones", required: true);
        if (entries.Count == 0) throw root.Error(root.FieldPath("bones"), "needs at least one bone");
        var indexByName = new Dictionary<string, int>(StringComparer.Ordinal);
        var parentNames = new string?[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var name = entries[i].String("name");
            // Parents are looked up by name, so a name must identify a single bone.
            if (!indexByName.TryAdd(name, i)) throw entries[i].Error(entries[i].FieldPath("name"), $"another bone is already named \"{name}\"");
            parentNames[i] = entries[i].OptionalString("parent");
        }
        // Needs its own pass, since a parent may be listed after its child.
        for (var i = 0; i < entries.Count; i++)
        {
            if (parentNames[i] is { } parent && !indexByName.ContainsKey(parent))
            {
                throw entries[i].Error(entries[i].FieldPath("parent"), $"no bone is named \"{parent}\"");
            }
        }
        CheckForCycles(entries, parentNames, indexByName);

        var bones = new List<BoneData>(entries.Count);
        var created = new BoneData?[entries.Count];
        for (var i = 0; i < entries.Count; i++) Create(i);
        return bones;

        // Creates the parent first, and each bone once. If "hand" with parent "arm" is listed
        // before "arm", Create(0) makes "arm" with index 0 and then "hand" with index 1.
        BoneData Create(int i)
        {
            if (created[i] is { } existing) return existing;
            var parent = parentNames[i] is { } parentName ? Create(indexByName[parentName]) : null;
            var fields = entries[i];
            var bone = new BoneData(
                bones.Count,
                fields.String("name"),
                parent,
                fields.Number("x", 0),
                fields.Number("y", 0),
                fields.Number("rotation", 0),
                fields.Number("scaleX", 1),
                fields.Number("scaleY", 1),
                fields.NotNegative("length", 0));
            fields.EnsureNoOtherFields();
            bones.Add(bone);
            created[i] = bone;
            return bone;
        }
    }

    private static void CheckForCycles(List<JsonFields> entries, string?[] parentNames, Dictionary<string, int> indexByName)
    {
        // Bones whose ancestry is known to end at a root; walks stop there, so a deep tree is checked in linear time.
        var reachesRoot = new bool[entries.Count];
        for (var start = 0; start < entries.Count; start++)
        {
            var chain = new List<int> { start };
            var i = start;
            // A walk longer than the bone count has entered a cycle that does not pass through start; its own members report it.
            while (!reachesRoot[i] && parentNames[i] is { } parent && chain.Count <= entries.Count)
            {
                i = indexByName[parent];
                chain.Add(i);
                // Back at the start: for a and b as each other's parent, the chain reads a → b →
                // a.
                if (i == start)
                {
                    var names = string.Join(" → ", chain.Select(c => entries[c].String("name")));
                    throw entries[start].Error(entries[start].FieldPath("parent"), $"bone \"{entries[start].String("name")}\" is its own ancestor ({names})");
                }
            }
            // A walk stopped by the length limit meets neither condition, so its bones stay
            // unmarked.
            if (reachesRoot[i] || parentNames[i] is null)
            {
                foreach (var member in chain) reachesRoot[member] = true;
            }
        }
    }
}
