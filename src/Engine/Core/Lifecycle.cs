namespace Engine;

/// <summary>
/// The hook walks of activation, deactivation and destruction. Hooks may change the tree while a walk
/// runs (activate or deactivate objects, add or destroy components), so every step re-checks the state
/// of the component it is about to call instead of trusting the list it collected.
/// </summary>
internal static class Lifecycle
{
    [ThreadStatic] private static Stack<List<Component>>? _pool;

    private static List<Component> Rent()
    {
        _pool ??= new Stack<List<Component>>();
        return _pool.Count > 0 ? _pool.Pop() : new List<Component>(16);
    }

    private static void Return(List<Component> list)
    {
        list.Clear();
        _pool!.Push(list);
    }

    /// <summary>The object became active in the hierarchy: mark the subtree, then run creation and activation hooks.</summary>
    public static void ActivateSubtree(SceneObject root)
    {
        var list = Rent();
        try
        {
            MarkActive(root, list);
            SortByOrder(list);
            foreach (var c in list)
            {
                if (!c.Destroyed && c.SceneObject.ActiveInHierarchyFlag)
                    Bring(c);
            }
        }
        finally
        {
            Return(list);
        }
    }

    /// <summary>Several subtrees become active in one pass: hooks are ordered across all of them.</summary>
    public static void ActivateSubtrees(IReadOnlyList<SceneObject> roots)
    {
        var list = Rent();
        try
        {
            foreach (var root in roots)
            {
                if (!root.ActiveInHierarchyFlag)
                    MarkActive(root, list);
            }
            SortByOrder(list);
            foreach (var c in list)
            {
                if (!c.Destroyed && c.SceneObject.ActiveInHierarchyFlag)
                    Bring(c);
            }
        }
        finally
        {
            Return(list);
        }
    }

    private static void MarkActive(SceneObject obj, List<Component> into)
    {
        obj.ActiveInHierarchyFlag = true;
        obj.Runtime.TreeChanged();
        into.AddRange(obj.ComponentList);
        foreach (var child in obj.ChildList)
        {
            if (child.ActiveSelf && !child.ActiveInHierarchyFlag)
                MarkActive(child, into);
        }
    }

    /// <summary>The object became inactive in the hierarchy: every component in it loses its hooks and its routines.</summary>
    public static void DeactivateSubtree(SceneObject root)
    {
        var list = Rent();
        try
        {
            MarkInactive(root, list);
            foreach (var c in list)
            {
                if (c.Destroyed || c.SceneObject.ActiveInHierarchyFlag)
                    continue;
                Deactivate(c);
                c.StopAllRoutines();
            }
        }
        finally
        {
            Return(list);
        }
    }

    private static void MarkInactive(SceneObject obj, List<Component> into)
    {
        obj.ActiveInHierarchyFlag = false;
        obj.Runtime.TreeChanged();
        into.AddRange(obj.ComponentList);
        foreach (var child in obj.ChildList)
        {
            if (child.ActiveInHierarchyFlag)
                MarkInactive(child, into);
        }
    }

    /// <summary>A component on an active object: create it once, then activate it if it is enabled.</summary>
    public static void Bring(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            Call(c, HookKind.Create);
            if (c.Destroyed || !c.SceneObject.ActiveInHierarchyFlag)
                return;
        }
        if (c.Enabled && !c.Live)
        {
            c.Live = true;
            c.SceneObject.Runtime.TreeChanged();
            if (!c.Started && !c.PendingStart)
            {
                c.PendingStart = true;
                c.SceneObject.Runtime.EnqueueStart(c);
            }
            Call(c, HookKind.Activate);
        }
    }

    public static void Deactivate(Component c)
    {
        if (!c.Live)
            return;
        c.Live = false;
        c.SceneObject.Runtime.TreeChanged();
        Call(c, HookKind.Deactivate);
    }

    public static void Destroy(Component c)
    {
        if (c.Destroyed || !c.IsAttached)
            return;
        // Marked before any hook runs, so a hook cannot start a routine on it that outlives the destroy.
        c.Destroyed = true;
        c.SceneObject.Runtime.TreeChanged();
        Deactivate(c);
        c.StopAllRoutines();
        if (c.Created)
            Call(c, HookKind.Destroy);
        c.SceneObject.ComponentList.Remove(c);
        c.SceneObject.Runtime.TreeChanged();
    }

    public static void Destroy(SceneObject obj)
    {
        if (obj.Destroyed)
            return;
        var list = Rent();
        try
        {
            Collect(obj, list);
            // The subtree is marked destroyed (and so inactive) before the deactivation hooks run, as deactivation
            // marks before its hooks: a hook that starts a routine on a sibling finds it inactive and gets none.
            MarkDestroyed(obj);
            foreach (var c in list)
            {
                if (c.Destroyed)
                    continue;
                Deactivate(c);
                c.StopAllRoutines();
            }
            foreach (var c in list)
            {
                if (c.Destroyed)
                    continue;
                c.Destroyed = true;
                if (c.Created)
                    Call(c, HookKind.Destroy);
            }
        }
        finally
        {
            Return(list);
        }
        if (obj.Parent is null)
            obj.Runtime.Scene.RemoveRoot(obj);
        else
            Scene.RemoveSibling(obj.Parent.ChildList, obj);
        obj.Runtime.TreeChanged();
    }

    private static void Collect(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.ComponentList);
        foreach (var child in obj.ChildList)
            Collect(child, into);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.Destroyed = true;
        obj.ActiveInHierarchyFlag = false;
        obj.Runtime.TreeChanged();
        foreach (var child in obj.ChildList)
            MarkDestroyed(child);
    }

    private static void SortByOrder(List<Component> list)
    {
        bool ordered = false;
        foreach (var c in list)
        {
            if (c.TypeInfo.Order != 0)
            {
                ordered = true;
                break;
            }
        }
        if (!ordered)
            return;
        // Stable: components of the same order keep their tree order.
        var keyed = new (int Order, int Index, Component C)[list.Count];
        for (int i = 0; i < keyed.Length; i++)
            keyed[i] = (list[i].TypeInfo.Order, i, list[i]);
        Array.Sort(keyed, static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        for (int i = 0; i < keyed.Length; i++)
            list[i] = keyed[i].C;
    }

    public enum HookKind
    {
        Create,
        Activate,
        Start,
        Update,
        Deactivate,
        Destroy,
    }

    /// <summary>Runs one hook; an exception is reported through the guard and the frame goes on.</summary>
    public static void Call(Component c, HookKind kind)
    {
        try
        {
            c.RunHook(kind);
        }
        catch (Exception ex)
        {
            Guard.Fault("hooks", c, HookName(kind), ex, kind == HookKind.Update
                ? "mend the cause or catch it in OnUpdate; the hook is called again next frame"
                : $"mend the cause or catch it in {HookName(kind)}; the component keeps its other hooks");
        }
    }

    private static string HookName(HookKind kind) => kind switch
    {
        HookKind.Create => "OnCreate",
        HookKind.Activate => "OnActivate",
        HookKind.Start => "OnStart",
        HookKind.Update => "OnUpdate",
        HookKind.Deactivate => "OnDeactivate",
        _ => "OnDestroy",
    };
}
