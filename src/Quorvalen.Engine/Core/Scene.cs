namespace Quorvalen.Engine;

/// <summary>A loaded scene: its root objects, name and build index.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position of the scene in the registration order (the build order).</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>False once the scene has been replaced by another.</summary>
    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(GameObject o) => roots.Add(o);

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    internal int RootIndexOf(GameObject o) => roots.IndexOf(o);

    /// <summary>Finds an object by path from the scene root, such as "Canvas/StatusPanel".</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != head || r.IsDestroyed)
                continue;
            if (slash < 0)
                return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>Finds the first object with this name anywhere in the scene, depth first.</summary>
    public GameObject? FindByName(string name)
    {
        foreach (var r in roots)
        {
            var found = FindIn(r, name);
            if (found is not null)
                return found;
        }

        return null;
    }

    private static GameObject? FindIn(GameObject o, string name)
    {
        if (o.Name == name && !o.IsDestroyed)
            return o;
        // By index: a foreach over the read-only list would take an enumerator from the heap at every object.
        for (var i = 0; i < o.ChildCount; i++)
        {
            var found = FindIn(o.GetChild(i), name);
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var r in roots)
            Collect(r, result);
        return result;
    }

    private static void Collect<T>(GameObject o, List<T> into) where T : class
    {
        foreach (var c in o.Components)
        {
            if (c is T t && !c.Removed)
                into.Add(t);
        }

        foreach (var child in o.Children)
            Collect(child, into);
    }

    public override string ToString() => Name;
}
