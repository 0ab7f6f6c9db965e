/*
 * Searches by walking the loaded scenes depth first, parents before children, from the roots in
 * list order. The sequences are lazy, so a caller taking the first match stops the walk there.
 */
namespace Engine;

/// <summary>Searches over the objects of all loaded scenes.</summary>
internal static class SceneSearch
{
    public static SceneObject? Find(string nameOrPath)
    {
        if (!nameOrPath.Contains('/'))
            return AllObjects(includeInactive: false).FirstOrDefault(o => o.Name == nameOrPath);
        var anchored = nameOrPath.StartsWith('/');
        // "/Canvas/Panel/Button" gives root name "Canvas" and rest "Panel/Button"; "/Canvas"
        // leaves the rest empty, so the start itself is the match.
        var parts = nameOrPath.Trim('/').Split('/');
        var rootName = parts[0];
        var rest = string.Join('/', parts.Skip(1));
        var starts = anchored
            ? Roots()
            : AllObjects(includeInactive: false).Where(o => o.Name == rootName);
        foreach (var start in starts)
        {
            // Anchored starts come unfiltered from Roots, so name and activity are tested here. A
            // start without the path only moves the search to the next one.
            if (start.Name != rootName || !start.ActiveInHierarchy) continue;
            var found = rest.Length == 0 ? start.Transform : start.Transform.Find(rest);
            if (found is not null && found.SceneObject.ActiveInHierarchy) return found.SceneObject;
        }
        return null;
    }

    public static IEnumerable<SceneObject> WithTag(string tag) =>
        AllObjects(includeInactive: false).Where(o => o.Tag == tag);

    public static IEnumerable<T> Components<T>(bool includeInactive) where T : class =>
        AllObjects(includeInactive).SelectMany(o => o.Components)
            .Where(c => !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false }))
            .OfType<T>();

    private static IEnumerable<SceneObject> Roots() =>
        SceneManager.LoadedScenesWithPersistent().SelectMany(s => s.Roots);

    private static IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        // Reversed because a stack pops last in, first out: roots A, B are pushed as B, A and
        // visited as A, B.
        var pending = new Stack<SceneObject>(Roots().Reverse());
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            // Skipping a node drops its whole subtree, as its children are never pushed.
            if (node.IsDestroyed || (!includeInactive && !node.ActiveInHierarchy)) continue;
            yield return node;
            for (var i = node.Transform.ChildCount - 1; i >= 0; i--) pending.Push(node.Transform.GetChild(i).SceneObject);
        }
    }
}
