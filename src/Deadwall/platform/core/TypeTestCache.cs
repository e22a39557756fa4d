namespace Deadwall.Platform;

/// <summary>
/// Fills the runtime's cache of type tests once, when the first scene has been built. The runtime
/// keeps one table for the whole process of answers to "is this object's type a T?" for `is`,
/// `as` and casts to interfaces and unsealed classes (every <c>GetComponent&lt;T&gt;</c> and message
/// dispatch asks it). The table doubles when a new answer finds its slots full, up to 4,096
/// answers; which slots fill depends on where types happen to lie in memory, so its last
/// doublings (49 and 98 KB tables) used to fall on random frames of play. Asking thousands of
/// questions here, about the scene's own components, takes it to its full size at load.
/// </summary>
internal static class TypeTestCache
{
    static bool filled;

    public static void FillOnce(IReadOnlyList<GameObject> roots)
    {
        if (filled) return;
        filled = true;
        var instances = new Dictionary<Type, object>();
        foreach (var root in roots) Collect(root, instances);
        var questions = new List<Type>();
        foreach (var t in typeof(TypeTestCache).Assembly.GetTypes())
            if ((t.IsInterface || (t.IsClass && !t.IsSealed)) && !t.ContainsGenericParameters) questions.Add(t);
        foreach (var o in instances.Values)
            for (int i = 0; i < questions.Count; i++) questions[i].IsInstanceOfType(o);
    }

    static void Collect(GameObject go, Dictionary<Type, object> instances)
    {
        foreach (var c in go.Components) instances.TryAdd(c.GetType(), c);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, instances);
    }
}
