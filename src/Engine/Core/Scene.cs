namespace Engine;

/// <summary>The tree of one runtime: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly Runtime _runtime;

    internal Scene(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => RemoveSibling(_roots, obj);

    /// <summary>
    /// Takes an object out of its siblings, the last one without a search: teardown destroys the last one first,
    /// so quitting a scene of many roots stays linear in them.
    /// </summary>
    internal static void RemoveSibling(List<SceneObject> siblings, SceneObject obj)
    {
        int last = siblings.Count - 1;
        if (last >= 0 && ReferenceEquals(siblings[last], obj))
            siblings.RemoveAt(last);
        else
            siblings.Remove(obj);
    }

    /// <summary>The first object with that exact name that is active in the hierarchy, depth first in tree order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindActive(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchyFlag)
            return null;
        if (obj.Name == name)
            return obj;
        foreach (var child in obj.ChildList)
        {
            var found = FindActive(child, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every live component (active in the hierarchy and enabled) of type T, in tree
    /// order: what per-frame passes such as the overlay and the post-process stage walk. Allocates nothing.
    /// </summary>
    public void CollectLive<T>(List<T> into) where T : class => into.AddRange(Live<T>());

    /// <summary>
    /// The live components of type T in tree order, kept while the tree stays as it is (every change to what is
    /// live, and to the tree's order, counts), so a frame's passes do not walk the whole scene each. The list is
    /// the scene's own: read it where no hook can run, else copy it (<see cref="CollectLive{T}(List{T})"/>).
    /// </summary>
    internal List<T> Live<T>() where T : class
    {
        var set = _runtime.Local<LiveSet<T>>();
        int version = _runtime.TreeVersion;
        if (set.At != version)
        {
            set.Items.Clear();
            for (int i = 0; i < _roots.Count; i++)
                CollectLive(_roots[i], set.Items);
            set.At = version;
        }
        return set.Items;
    }

    private sealed class LiveSet<T>
    {
        public readonly List<T> Items = new();
        public int At = -1;
    }

    private static void CollectLive<T>(SceneObject obj, List<T> into) where T : class
    {
        if (!obj.ActiveInHierarchyFlag)
            return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].Live)
                into.Add(t);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            CollectLive(children[i], into);
    }

    /// <summary>Every component of type T on objects of the scene (active or not), in tree order.</summary>
    public List<T> FindAll<T>(bool includeInactive = true) where T : class
    {
        var result = new List<T>();
        foreach (var root in _roots)
            Collect(root, result, includeInactive);
        return result;
    }

    private static void Collect<T>(SceneObject obj, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchyFlag)
            return;
        obj.GetComponents(into);
        foreach (var child in obj.ChildList)
            Collect(child, into, includeInactive);
    }
}
