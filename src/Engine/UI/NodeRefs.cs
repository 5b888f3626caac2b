namespace Lintora.Engine;

// Widget fields that point at other widgets in the same tree are carried through copies by relative path
// (a template's slider must drive its own copy's fill, not the template's).
internal static class NodeRefs
{
    public static string? PathFrom(Node root, Component? target)
    {
        if (target == null || !target.Node.IsChildOf(root)) return null;
        var parts = new List<string>();
        for (var n = target.Node; n != root; n = n.Parent!) parts.Add(n.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public static T? Resolve<T>(Node root, ref string? path) where T : class
    {
        if (path == null) return null;
        var node = path.Length == 0 ? root : root.Find(path);
        path = null;
        return node?.GetComponent<T>();
    }
}
