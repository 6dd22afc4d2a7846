namespace Engine;

/// <summary>
/// A node of the scene tree: a name, an own active flag, a parent, ordered children, components and a
/// transform (a rect transform for UI elements). Its text form is "Name (SceneObject)".
/// </summary>
public sealed class SceneObject : IDestroyable
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf;
    internal bool ActiveInHierarchyFlag;
    internal bool Destroyed;

    /// <summary>Creates an object under <paramref name="parent"/> (or as a root of the current runtime's scene).</summary>
    public SceneObject(string name, SceneObject? parent = null, bool active = true, bool ui = false)
        : this(parent?.Runtime ?? Engine.Runtime.Current, name, parent, active, ui)
    {
    }

    public SceneObject(Runtime runtime, string name, SceneObject? parent = null, bool active = true, bool ui = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        Name = name ?? "";
        _activeSelf = active;
        Transform = ui ? new RectTransform(this) : new Transform(this);
        if (parent is not null)
        {
            if (parent.Destroyed)
                throw new InvalidOperationException($"Cannot add {Name} under the destroyed object {parent.Name}.");
            if (!ReferenceEquals(parent.Runtime, runtime))
                throw new InvalidOperationException("A scene object cannot be added under an object of another runtime.");
            Parent = parent;
            parent._children.Add(this);
            ActiveInHierarchyFlag = active && parent.ActiveInHierarchyFlag;
        }
        else
        {
            runtime.Scene.AddRoot(this);
            ActiveInHierarchyFlag = active;
        }
        runtime.TreeChanged();
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public Transform Transform { get; }

    /// <summary>The rect transform of a UI element; null for plain objects.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsDestroyed => Destroyed;

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Sets the own active flag. Components that become active in the hierarchy get their activation hooks
    /// inside this call (parents before children); those that become inactive get their deactivation hooks
    /// and lose their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (Destroyed || _activeSelf == value)
            return;
        _activeSelf = value;
        bool parentActive = Parent?.ActiveInHierarchyFlag ?? true;
        if (!parentActive)
            return;
        // The hooks run in this object's runtime's frame, whoever calls.
        using var frame = Runtime.Enter();
        if (value)
            Lifecycle.ActivateSubtree(this);
        else
            Lifecycle.DeactivateSubtree(this);
    }

    /// <summary>
    /// Activates several inactive objects as one activation: their components' hooks run in one pass, sorted
    /// by execution order across all of them (a loaded scene's singletons come first whichever root holds them).
    /// </summary>
    internal static void ActivateTogether(IReadOnlyList<SceneObject> objects)
    {
        var becoming = new List<SceneObject>(objects.Count);
        foreach (var obj in objects)
        {
            if (obj.Destroyed || obj._activeSelf)
                continue;
            obj._activeSelf = true;
            if (obj.Parent?.ActiveInHierarchyFlag ?? true)
                becoming.Add(obj);
        }
        if (becoming.Count > 0)
        {
            using var frame = becoming[0].Runtime.Enter();
            Lifecycle.ActivateSubtrees(becoming);
        }
    }

    /// <summary>Moves the object under another parent (null: a root), at the end or at an index.</summary>
    public void SetParent(SceneObject? parent, int index = -1)
    {
        if (Destroyed)
            return;
        if (parent is not null)
        {
            if (parent.Destroyed || !ReferenceEquals(parent.Runtime, Runtime))
                throw new InvalidOperationException($"Cannot move {Name} under {parent.Name}.");
            for (var p = parent; p is not null; p = p.Parent)
            {
                if (ReferenceEquals(p, this))
                    throw new InvalidOperationException($"Cannot move {Name} under its own descendant {parent.Name}.");
            }
        }
        bool wasActive = ActiveInHierarchyFlag;
        if (Parent is null)
            Runtime.Scene.RemoveRoot(this);
        else
            Scene.RemoveSibling(Parent._children, this);
        Parent = parent;
        var siblings = parent is null ? Runtime.Scene.RootList : parent._children;
        if (index < 0 || index > siblings.Count)
            siblings.Add(this);
        else
            siblings.Insert(index, this);
        Runtime.TreeChanged();
        bool nowActive = _activeSelf && (parent?.ActiveInHierarchyFlag ?? true);
        using var frame = Runtime.Enter();
        if (nowActive && !wasActive)
            Lifecycle.ActivateSubtree(this);
        else if (!nowActive && wasActive)
            Lifecycle.DeactivateSubtree(this);
    }

    /// <summary>Index among the siblings (draw order: later siblings are above earlier ones).</summary>
    public int SiblingIndex => Parent is null ? Runtime.Scene.RootList.IndexOf(this) : Parent._children.IndexOf(this);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be created.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Attaches a component made elsewhere (a scene loader sets its fields first). On an active object its
    /// creation and activation hooks run at once.
    /// </summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (Destroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        if (component.IsAttached)
            throw new InvalidOperationException($"{component} is already attached to a scene object.");
        component.Attach(this);
        _components.Add(component);
        Runtime.TreeChanged();
        if (ActiveInHierarchyFlag)
        {
            using var frame = Runtime.Enter();
            Lifecycle.Bring(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.Destroyed)
                return c;
        }
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
                into.Add(t);
        }
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first descendant with the name, depth first (each child before its own descendants).</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
                return child;
            var found = child.FindDescendant(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The object at a relative path of child names separated by '/'; an empty path is this object.</summary>
    public SceneObject? FindPath(string path)
    {
        if (string.IsNullOrEmpty(path))
            return this;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>Destroys the object, its descendants and all their components.</summary>
    public void Destroy()
    {
        using var frame = Runtime.Enter();
        Lifecycle.Destroy(this);
    }

    /// <summary>The first active object with the name in the current runtime's scene.</summary>
    public static SceneObject? Find(string name) => Engine.Runtime.Current.Scene.Find(name);

    public override string ToString() => $"{Name} (SceneObject)";
}
