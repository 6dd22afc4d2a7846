/*
 * Turns a parsed scene file into a tree of objects and components in two passes. Run calls
 * BuildFile, which walks the entries, creates the objects, follows includes back into BuildFile
 * with a nested scope, and queues each component with its YAML map. Only if that pass leaves no
 * error does SetFields go through the queue and write the fields, since a reference may name an
 * object that stands later in the file. Problems are thrown as YamlProblem and caught around the
 * smallest unit that can be skipped, so one load reports many of them. After Run, read Errors
 * before using Roots or Scope, which may hold a half-built tree.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// One load of a scene file: builds every object and component inactive (includes expanded), then sets
/// all fields (references resolve against the complete tree), collecting every error with its file and
/// line. The caller activates the result only when no error was found.
/// </summary>
internal sealed class SceneBuild
{
    private readonly SceneLoader _loader;
    private readonly Runtime _runtime;
    private readonly SceneValues _values;
    private readonly List<SceneError> _errors = new();
    /// <summary>
    /// Filled by AddComponent in build order and read by SetFields. The scope is kept with each
    /// component because its references and its error messages belong to the file that wrote it,
    /// which may be an included one.
    /// </summary>
    private readonly Chunks<(Component Component, YamlMappingNode Map, SceneScope Scope)> _components = new();
    /// <summary>
    /// Paths of the files being built right now, innermost on top. Include looks here for cycles,
    /// and BuildFile pops its path in a finally, so a file that failed does not stay listed.
    /// </summary>
    private readonly Stack<string> _including = new();

    public SceneBuild(SceneLoader loader, Runtime runtime)
    {
        _loader = loader;
        _runtime = runtime;
        _values = new SceneValues(loader.Content);
    }

    public List<SceneError> Errors => _errors;

    /// <summary>Roots in file order with their authored active flags (every root is built inactive).</summary>
    public List<(SceneObject Root, bool Active)> Roots { get; } = new();

    /// <summary>
    /// Null before Run, and after it when the outermost file could not be read. It is set even when
    /// entries inside the file failed.
    /// </summary>
    public SceneScope? Scope { get; private set; }

    /// <summary>
    /// BuildEntry compares each entry's parent with this to recognise the load's own roots. Null
    /// matches null when the load has no parent, and roots of a file included at the top level
    /// match too, because Include passes the same parent on.
    /// </summary>
    private SceneObject? _loadParent;

    /// <summary>
    /// An error in the first pass skips the field pass: with objects missing, references to them
    /// would add misleading errors. Field errors therefore show up only once the structure is
    /// right.
    /// </summary>
    public void Run(string path, SceneObject? parent)
    {
        _loadParent = parent;
        Scope = BuildFile(path, parent, null);
        if (_errors.Count == 0)
            SetFields();
    }

    /// <summary>Builds a file's objects under a parent; returns its scope, or null when the file cannot be read.</summary>
    private SceneScope? BuildFile(string path, SceneObject? parent, SceneScope? outer)
    {
        var file = _loader.Document(path, out var problem);
        if (problem is not null)
        {
            _errors.Add(problem.Value);
            return null;
        }
        var scope = new SceneScope(path, outer, parent);
        _including.Push(path);
        try
        {
            var map = Yaml.Mapping(file!, "a scene file");
            Yaml.OnlyKeys(map, "a scene file", "objects", "partial");
            if (Yaml.Get(map, "partial") is { } partial)
                Yaml.Bool(partial, "partial");
            var objects = Yaml.Get(map, "objects") ?? throw new YamlProblem(map, "a scene file needs a list of objects");
            // BuildEntry catches its own problems, so a bad entry does not stop the ones after it.
            // The catch below sees only faults in the file's outer shape, such as a missing
            // objects list.
            foreach (var node in Yaml.Sequence(objects, "objects").Children)
                BuildEntry(node, parent, scope, scope.Roots);
        }
        catch (YamlProblem p)
        {
            Error(path, p);
        }
        finally
        {
            _including.Pop();
        }
        // Returned even when entries failed; only an unreadable file gives null. Include compares
        // error counts to tell the two apart.
        return scope;
    }

    private void Error(string file, YamlProblem p) => _errors.Add(new SceneError(file, p.Line, p.Message, p.Column));

    /// <summary>One entry of an objects or children list: an object, or an include of another file.</summary>
    private void BuildEntry(YamlNode node, SceneObject? parent, SceneScope scope, List<SceneObject>? fileRoots)
    {
        try
        {
            var map = Yaml.Mapping(node, "an object");
            if (Yaml.Get(map, "include") is { } include)
            {
                Include(map, include, parent, scope, fileRoots);
                return;
            }
            // The load's own roots start inactive, so nothing wakes up before every field is set.
            bool top = ReferenceEquals(parent, _loadParent);
            BuildObject(map, parent, scope, top, fileRoots);
        }
        catch (YamlProblem p)
        {
            Error(scope.Path, p);
        }
    }

    /// <summary>
    /// A missing key means active.
    /// </summary>
    private static bool ActiveFlag(YamlMappingNode map) => Yaml.Get(map, "active") is not { } a || Yaml.Bool(a, "active");

    private void BuildObject(YamlMappingNode map, SceneObject? parent, SceneScope scope, bool top, List<SceneObject>? fileRoots)
    {
        Yaml.OnlyKeys(map, "an object", "name", "active", "ui", "rect", "transform", "components", "children");
        var name = Yaml.Get(map, "name") is { } n ? Yaml.Scalar(n, "an object's name") : throw new YamlProblem(map, "an object needs a name");
        // ReferencePath splits at '/' and cuts the component suffix at '#', so a name holding
        // either could not be reached by a path.
        if (name.Contains('/') || name.Contains('#'))
            throw new YamlProblem(map, $"the object name \"{name}\" may not contain '/' or '#', which reference paths use");
        var rect = Yaml.Get(map, "rect");
        // A rect alone makes the object a UI element, and the ui key is then not looked at.
        bool ui = rect is not null || (Yaml.Get(map, "ui") is { } u && Yaml.Bool(u, "ui"));
        bool active = ActiveFlag(map);
        // A root of the load is built inactive whatever its file says, and the authored flag waits
        // in Roots. A nested object takes its flag at once.
        var obj = new SceneObject(_runtime, name, parent, active: !top && active, ui: ui);
        // Listed at once, so a failure further down still finds it to discard.
        fileRoots?.Add(obj);
        if (top)
            Roots.Add((obj, active));
        if (rect is not null)
            ApplyRect(obj.RectTransform!, Yaml.Mapping(rect, "rect"), scope);
        if (Yaml.Get(map, "transform") is { } transform)
        {
            if (ui)
                throw new YamlProblem(transform, "a UI element is placed by its rect, not a transform");
            ApplyTransform(obj.Transform, Yaml.Mapping(transform, "transform"), scope);
        }
        if (Yaml.Get(map, "components") is { } components && !Yaml.IsNull(components))
        {
            foreach (var c in Yaml.Sequence(components, "components").Children)
                AddComponent(obj, c, scope);
        }
        if (Yaml.Get(map, "children") is { } children && !Yaml.IsNull(children))
        {
            // Null for the list of roots, since children are not roots of this file.
            foreach (var c in Yaml.Sequence(children, "children").Children)
                BuildEntry(c, obj, scope, null);
        }
    }

    private void Include(YamlMappingNode map, YamlNode include, SceneObject? parent, SceneScope scope, List<SceneObject>? fileRoots)
    {
        Yaml.OnlyKeys(map, "an include", "include", "name", "active", "rect");
        var path = ContentPath.Normalize(Yaml.Scalar(include, "include"), out var error) ?? throw new YamlProblem(include, error);
        // Only files still open count, so including one file twice side by side is allowed. If a
        // includes b and b includes a, the stack lists b then a, and reversing it prints "a → b".
        if (_including.Contains(path))
            throw new YamlProblem(include, $"\"{path}\" includes itself (through {string.Join(" → ", _including.Reverse())})");
        int errorsBefore = _errors.Count;
        var included = BuildFile(path, parent, scope);
        if (included is null)
        {
            // BuildFile gives null only straight after adding its one error, so the last entry is
            // that error, and it gains the place of the include.
            _errors[^1] = _errors[^1] with { Message = _errors[^1].Message + $" (included from {scope.Path}:{Yaml.Line(include)})" };
            return;
        }
        // The included tree may be incomplete, so overriding its root could only add follow-on
        // errors.
        if (_errors.Count > errorsBefore)
            return;
        var roots = included.Roots;
        // The included roots also count as roots of the including file, so its "/Name" paths can
        // find them.
        fileRoots?.AddRange(roots);
        var nameNode = Yaml.Get(map, "name");
        var activeNode = Yaml.Get(map, "active");
        var rectNode = Yaml.Get(map, "rect");
        if (nameNode is null && activeNode is null && rectNode is null)
            return;
        // An override needs one clear target. A plain include has already returned above and may
        // bring any number of roots.
        if (roots.Count != 1)
            throw new YamlProblem(map, $"name, active and rect can only be given to an include of one object; \"{path}\" has {roots.Count}");
        var root = roots[0];
        if (nameNode is not null)
            root.Name = Yaml.Scalar(nameNode, "an include's name");
        if (rectNode is not null)
        {
            if (root.RectTransform is null)
                throw new YamlProblem(rectNode, $"the root of \"{path}\" is not a UI element");
            // Applied over the rect the included file gave, so keys left out here keep their
            // values.
            ApplyRect(root.RectTransform, Yaml.Mapping(rectNode, "rect"), scope);
        }
        if (activeNode is not null)
        {
            bool active = Yaml.Bool(activeNode, "active");
            // A root of the load is found in Roots and only its stored flag changes, leaving the
            // object inactive until the load is done. A nested one has no entry there, so it is
            // switched directly.
            int i = Roots.FindIndex(r => ReferenceEquals(r.Root, root));
            if (i >= 0)
                Roots[i] = (root, active);
            else
                root.SetActive(active);
        }
    }

    private static void ApplyRect(RectTransform rect, YamlMappingNode map, SceneScope scope)
    {
        Yaml.OnlyKeys(map, "rect", "anchorMin", "anchorMax", "pivot", "position", "size", "rotation", "scale", "z", "stretch");
        // Goes first, so that keys written beside it are applied after it and have the last word.
        if (Yaml.Get(map, "stretch") is { } s && Yaml.Bool(s, "stretch"))
            rect.Stretch();
        if (Yaml.Get(map, "anchorMin") is { } amin)
            rect.AnchorMin = Vector(amin, "anchorMin");
        if (Yaml.Get(map, "anchorMax") is { } amax)
            rect.AnchorMax = Vector(amax, "anchorMax");
        if (Yaml.Get(map, "pivot") is { } pivot)
            rect.Pivot = Vector(pivot, "pivot");
        if (Yaml.Get(map, "position") is { } pos)
            rect.AnchoredPosition = Vector(pos, "position");
        if (Yaml.Get(map, "size") is { } size)
            rect.SizeDelta = Vector(size, "size");
        if (Yaml.Get(map, "z") is { } z)
            rect.PositionZ = Yaml.Float(z, "z");
        if (Yaml.Get(map, "rotation") is { } rot)
            rect.LocalRotation = Yaml.Float(rot, "rotation");
        if (Yaml.Get(map, "scale") is { } scale)
        {
            var v = Vector(scale, "scale");
            rect.LocalScale = new Vector3(v, 1);
        }
    }

    private static void ApplyTransform(Transform t, YamlMappingNode map, SceneScope scope)
    {
        Yaml.OnlyKeys(map, "transform", "position", "rotation", "scale");
        if (Yaml.Get(map, "position") is { } pos)
            t.LocalPosition = Vector3Of(pos, "position", 0f);
        if (Yaml.Get(map, "rotation") is { } rot)
            t.LocalRotation = Yaml.Float(rot, "rotation");
        if (Yaml.Get(map, "scale") is { } scale)
            t.LocalScale = Vector3Of(scale, "scale", 1f);
    }

    private static Vector2 Vector(YamlNode node, string what)
    {
        var v = Vector3Of(node, what, 0f, allow3: false);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>
    /// With two numbers the caller's default fills z: position [3, 4] becomes (3, 4, 0), while
    /// scale [2, 2] becomes (2, 2, 1), since a z scale of 0 would flatten the object.
    /// </summary>
    private static Vector3 Vector3Of(YamlNode node, string what, float defaultZ, bool allow3 = true)
    {
        if (node is YamlSequenceNode seq && (seq.Children.Count == 2 || (allow3 && seq.Children.Count == 3)))
        {
            float x = Yaml.Float(seq.Children[0], what);
            float y = Yaml.Float(seq.Children[1], what);
            float z = seq.Children.Count == 3 ? Yaml.Float(seq.Children[2], what) : defaultZ;
            return new Vector3(x, y, z);
        }
        throw new YamlProblem(node, $"{what} must be a list of {(allow3 ? "2 or 3" : "2")} numbers, not {Yaml.Describe(node)}");
    }

    /// <summary>
    /// Catches its own problems, so the object's other components and its children are still built
    /// and checked.
    /// </summary>
    private void AddComponent(SceneObject obj, YamlNode node, SceneScope scope)
    {
        try
        {
            var map = Yaml.Mapping(node, "a component");
            var typeNode = Yaml.Get(map, "type") ?? throw new YamlProblem(map, "a component needs a type");
            var typeName = Yaml.Scalar(typeNode, "a component's type");
            var type = SceneTypes.Find(typeName, out var error) ?? throw new YamlProblem(typeNode, $"unknown type: {error}");
            // The registry's factory: the type's public constructor without parameters, called directly.
            var create = SceneClasses.Of(type)?.Create
                ?? throw new YamlProblem(typeNode, $"a {type.Name} cannot be created: Cannot dynamically create an instance of type '{type.FullName}'. Reason: No parameterless constructor defined.");
            Component component;
            try
            {
                component = (Component)create();
            }
            catch (Exception ex)
            {
                // An exception from the component's constructor becomes an error at its type line
                // instead of ending the load.
                throw new YamlProblem(typeNode, $"a {type.Name} cannot be created: {ex.Message}");
            }
            // Attached before it is queued, because SetFields starts from the component's
            // SceneObject to resolve relative references.
            obj.AddComponent(component);
            _components.Add((component, map, scope));
        }
        catch (YamlProblem p)
        {
            Error(scope.Path, p);
        }
    }

    private void SetFields()
    {
        foreach (var (component, map, scope) in _components)
        {
            var type = component.GetType();
            var origin = new SceneValues.Origin(component.SceneObject, scope);
            foreach (var (keyNode, value) in map.Children)
            {
                try
                {
                    // Read per entry, so a key that is not a text is one error and the other fields are still checked.
                    var key = Yaml.Scalar(keyNode, "a key");
                    // Already used by AddComponent to pick the class, so it is not a field.
                    if (key == "type")
                        continue;
                    var member = SceneMembers.Find(type, key, out var error) ?? throw new YamlProblem(keyNode, $"unknown field: {error}");
                    var v = _values.Read(value, member.Type, origin, member.What);
                    try
                    {
                        member.Set(component, v);
                    }
                    catch (Exception ex) when (ex is not YamlProblem)
                    {
                        // A setter may run code that throws. The failure is reported at the value,
                        // and the remaining fields are still tried.
                        throw new YamlProblem(value, $"{member.What} cannot be set: {ex.Message}");
                    }
                }
                catch (YamlProblem p)
                {
                    Error(scope.Path, p);
                }
            }
        }
    }
}
