/*
 * Collects the component types, records, lists and arrays that an assembly's scene registry
 * describes. SceneRegistryGenerator passes each type that IsComponent accepts to AddComponent,
 * which gathers its public members and methods. Follow then walks the types of settable members,
 * adding collections and records, and the members of those records are followed in turn. The walk
 * shares one set of seen types, so nothing is registered twice and types that refer to themselves
 * do not recurse forever. The finished model is handed to RegistryWriter.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Engine.Generators;

/// <summary>One registered type: a component, or a plain record a field holds.</summary>
internal sealed class ClassModel
{
    public ClassModel(INamedTypeSymbol type, bool isComponent)
    {
        Type = type;
        IsComponent = isComponent;
    }

    public INamedTypeSymbol Type { get; }
    public bool IsComponent { get; }
    public bool HasUpdate { get; set; }
    /// <summary>
    /// True when the type can be made without arguments: a public parameterless constructor, or any
    /// struct record.
    /// </summary>
    public bool HasCreate { get; set; }
    public List<ISymbol> Members { get; } = new();
    /// <summary>
    /// Filled for components only; a record leaves it empty.
    /// </summary>
    public List<IMethodSymbol> Methods { get; } = new();
    /// <summary>
    /// Set only for a record class without a public parameterless constructor, to its single public
    /// one; null otherwise.
    /// </summary>
    public IMethodSymbol? Constructor { get; set; }
}

/// <summary>
/// Gathers what the registry holds, following the types of the fields scene files may set (lists, arrays,
/// nullable values, records) so every value the loader builds has its factory here.
/// </summary>
internal sealed class RegistryModel
{
    private readonly Compilation _compilation;
    private readonly KnownTypes _known;
    /// <summary>
    /// Types are added before their members are followed, which ends cycles such as a record
    /// holding a list of itself. The default comparer ignores nullable annotations, so
    /// List&lt;string&gt; and List&lt;string?&gt; count as one type.
    /// </summary>
    private readonly HashSet<ITypeSymbol> _seen = new(SymbolEqualityComparer.Default);

    public RegistryModel(Compilation compilation, KnownTypes known)
    {
        _compilation = compilation;
        _known = known;
    }

    public List<ClassModel> Classes { get; } = new();

    /// <summary>List and array types, with their element types.</summary>
    public List<(ITypeSymbol Collection, ITypeSymbol Element, bool IsArray)> Collections { get; } = new();

    public bool IsComponent(INamedTypeSymbol t) =>
        t.TypeKind == TypeKind.Class && !t.IsAbstract && !t.IsStatic && !IsGeneric(t) && Nameable(t)
        && KnownTypes.Derives(t, _known.Component);

    public void AddComponent(INamedTypeSymbol t)
    {
        if (!_seen.Add(t))
            return;
        // A component without a public parameterless constructor is still registered, with
        // HasCreate false and no Constructor.
        var c = new ClassModel(t, isComponent: true)
        {
            HasCreate = t.InstanceConstructors.Any(k => k.Parameters.Length == 0 && k.DeclaredAccessibility == Accessibility.Public),
            HasUpdate = OverridesUpdate(t),
        };
        AddMembers(c);
        AddMethods(c);
        Classes.Add(c);
    }

    private bool Nameable(ITypeSymbol t) => _compilation.IsSymbolAccessibleWithin(t, _compilation.Assembly);

    /// <summary>
    /// Containing types are checked too, because Outer&lt;T&gt;.Inner has no type arguments of its
    /// own yet cannot be named without T. A closed type such as Pair&lt;int&gt; is not generic
    /// here.
    /// </summary>
    private static bool IsGeneric(INamedTypeSymbol t)
    {
        for (var x = t; x is not null; x = x.ContainingType)
        {
            if (x.IsGenericType && x.TypeArguments.Any(a => a is ITypeParameterSymbol))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The nearest parameterless instance OnUpdate below Component decides. One that hides the
    /// inherited method instead of overriding it gives false, even if a class further up does
    /// override it.
    /// </summary>
    private bool OverridesUpdate(INamedTypeSymbol t)
    {
        for (var x = t; x is not null && !SymbolEqualityComparer.Default.Equals(x, _known.Component); x = x.BaseType)
        {
            foreach (var m in x.GetMembers("OnUpdate").OfType<IMethodSymbol>())
            {
                if (m.Parameters.Length == 0 && !m.IsStatic)
                    return m.IsOverride;
            }
        }
        return false;
    }

    /// <summary>Whether code can hold the type in an object and cast it back (not a pointer, not stack-only).</summary>
    public static bool Boxable(ITypeSymbol t) =>
        t.TypeKind is not (TypeKind.Pointer or TypeKind.FunctionPointer or TypeKind.Error) && !t.IsRefLikeType
        && !(t is IArrayTypeSymbol a && !Boxable(a.ElementType))
        && !(t is INamedTypeSymbol { IsGenericType: true } n && n.TypeArguments.Any(x => !Boxable(x) || x is ITypeParameterSymbol));

    // Public fields and properties, own before inherited, first of each name; reflection's view of the type.
    private void AddMembers(ClassModel c)
    {
        // Separate name sets let a field and a property of the same name both be kept. A name is
        // taken only once a member passes the other tests, so a private member does not hide a
        // public inherited one.
        var fields = new HashSet<string>();
        var properties = new HashSet<string>();
        var found = new List<ISymbol>();
        for (var x = c.Type; x is not null && x.SpecialType != SpecialType.System_Object; x = x.BaseType)
        {
            foreach (var m in x.GetMembers())
            {
                if (m.DeclaredAccessibility != Accessibility.Public || m.IsImplicitlyDeclared && m is not IPropertySymbol)
                    continue;
                if (!_compilation.IsSymbolAccessibleWithin(m, _compilation.Assembly, c.Type) || !Nameable(m.ContainingType))
                    continue;
                if (m is IFieldSymbol f && !f.IsFixedSizeBuffer && Boxable(f.Type) && Nameable(f.Type) && fields.Add(f.Name))
                    found.Add(f);
                else if (m is IPropertySymbol p && !p.IsIndexer && Boxable(p.Type) && Nameable(p.Type) && properties.Add(p.Name))
                    found.Add(p);
            }
        }
        // Fields come before properties, as the loader looks a key up.
        c.Members.AddRange(found.OfType<IFieldSymbol>());
        c.Members.AddRange(found.OfType<IPropertySymbol>());
        foreach (var m in c.Members)
        {
            // Static and read-only members stay listed, but their types are not followed.
            if (!m.IsStatic && Settable(m))
                Follow(m is IFieldSymbol f ? f.Type : ((IPropertySymbol)m).Type);
        }
    }

    /// <summary>
    /// An init-only or non-public setter does not count, since generated code could not assign
    /// through it after construction.
    /// </summary>
    public static bool Settable(ISymbol m) => m switch
    {
        IFieldSymbol f => !f.IsReadOnly && !f.IsConst,
        IPropertySymbol p => p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false },
        _ => false,
    };

    public static bool Readable(ISymbol m) => m switch
    {
        IFieldSymbol => true,
        IPropertySymbol p => p.GetMethod is { DeclaredAccessibility: Accessibility.Public },
        _ => false,
    };

    // Public instance methods that are not generic, own before inherited, overridden ones once.
    private void AddMethods(ClassModel c)
    {
        // The return type is left out of the signature, so an override or hiding method met first,
        // in the more derived class, wins. Move(int, ref float) becomes "Move(None int,Ref
        // float)". Unlike the member walk, this one includes System.Object, so ToString is listed
        // as well.
        var signatures = new HashSet<string>();
        for (var x = c.Type; x is not null; x = x.BaseType)
        {
            foreach (var m in x.GetMembers().OfType<IMethodSymbol>())
            {
                if (m.DeclaredAccessibility != Accessibility.Public || m.IsStatic || m.IsGenericMethod
                    || m.MethodKind is not (MethodKind.Ordinary or MethodKind.PropertyGet or MethodKind.PropertySet or MethodKind.EventAdd or MethodKind.EventRemove))
                    continue;
                if (!_compilation.IsSymbolAccessibleWithin(m, _compilation.Assembly, c.Type) || !Nameable(m.ContainingType))
                    continue;
                var signature = m.Name + "(" + string.Join(",", m.Parameters.Select(p => p.RefKind + " " + p.Type.ToDisplayString())) + ")";
                if (signatures.Add(signature))
                    c.Methods.Add(m);
            }
        }
    }

    // The types a settable field holds, followed to the records and collections the loader must build.
    private void Follow(ITypeSymbol t)
    {
        if (!Boxable(t) || !Nameable(t))
            return;
        // A nullable is not registered itself; only its underlying type is followed.
        if (t is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
        {
            Follow(nullable.TypeArguments[0]);
            return;
        }
        if (t is IArrayTypeSymbol array)
        {
            // Multi-dimensional arrays are left out. A jagged int[][] registers itself and then
            // int[].
            if (array.Rank == 1 && _seen.Add(t))
            {
                Collections.Add((t, array.ElementType, true));
                Follow(array.ElementType);
            }
            return;
        }
        if (t is not INamedTypeSymbol n)
            return;
        // Comparing original definitions matches any List<T>, but not a class derived from it,
        // which IsRecord then rejects as enumerable. List<Wave[]> registers the list, the array,
        // and then Wave if it is a record.
        if (_known.List is not null && SymbolEqualityComparer.Default.Equals(n.OriginalDefinition, _known.List))
        {
            if (_seen.Add(t))
            {
                Collections.Add((t, n.TypeArguments[0], false));
                Follow(n.TypeArguments[0]);
            }
            return;
        }
        if (IsRecord(n) && _seen.Add(t))
            AddRecord(n);
    }

    /// <summary>
    /// Strings, primitives and enums fail here, as do enumerables. A class needs either a public
    /// parameterless constructor or exactly one public constructor, so the choice of constructor is
    /// never ambiguous.
    /// </summary>
    private bool IsRecord(INamedTypeSymbol t) =>
        t.TypeKind is TypeKind.Class or TypeKind.Struct && !t.IsAbstract && !t.IsStatic && t.SpecialType == SpecialType.None
        && !IsGeneric(t) && !_known.IsLoaderOwn(t)
        && !(_known.Enumerable is not null && t.AllInterfaces.Contains(_known.Enumerable, SymbolEqualityComparer.Default))
        && (t.TypeKind == TypeKind.Struct || PublicConstructors(t).Count() is var n && (n == 1 || PublicConstructors(t).Any(k => k.Parameters.Length == 0)));

    private static IEnumerable<IMethodSymbol> PublicConstructors(INamedTypeSymbol t) =>
        t.InstanceConstructors.Where(k => k.DeclaredAccessibility == Accessibility.Public);

    private void AddRecord(INamedTypeSymbol t)
    {
        var c = new ClassModel(t, isComponent: false)
        {
            HasCreate = t.TypeKind == TypeKind.Struct || PublicConstructors(t).Any(k => k.Parameters.Length == 0),
        };
        if (!c.HasCreate)
        {
            // Single cannot throw, because IsRecord lets a class without a parameterless
            // constructor through only when it has exactly one public constructor.
            c.Constructor = PublicConstructors(t).Single();
            // A parameter that cannot be boxed, named or passed by value leaves the record
            // unregistered; it stays in the seen set, so it is not tried again.
            if (c.Constructor.Parameters.Any(p => p.RefKind != RefKind.None || !Boxable(p.Type) || !Nameable(p.Type)))
                return;
            // Arguments must be buildable too, even when no settable member has their type, as
            // with init-only properties.
            foreach (var p in c.Constructor.Parameters)
                Follow(p.Type);
        }
        Classes.Add(c);
        AddMembers(c);
    }
}
