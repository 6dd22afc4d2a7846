/*
 * Checks that an assembly's registry of scene classes agrees with what reflection finds in that
 * assembly. Matches first compares the two sets of component types, then walks the reflected types
 * and compares constructor, fields, properties, methods and update flag with the registry's entry.
 * Reflection is the reference side, and the first mismatch ends the run with a failed assertion.
 */
using System.Reflection;

namespace Engine.Tests.SceneFiles;

/// <summary>Compares an assembly's registry with reflection over it (tests only: the program never reflects).</summary>
public static class RegistryCheck
{
    /// <summary>
    /// FlattenHierarchy adds public static fields of base classes, so Leader is expected to list
    /// the Hooks field it inherits from Member.
    /// </summary>
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    public static void Matches(Assembly assembly)
    {
        var components = assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters && Visible(t))
            .ToList();
        // Two empty sets would compare equal, so an assembly without components has to fail here.
        Assert.NotEmpty(components);
        var registered = SceneClasses.Of(assembly).Where(c => c.IsComponent).Select(c => c.Type).ToHashSet();
        Assert.Equal(components.OrderBy(t => t.FullName), registered.OrderBy(t => t.FullName));
        foreach (var t in components)
        {
            var c = SceneClasses.Of(t)!;
            Assert.Equal(t.GetConstructor(Type.EmptyTypes) is not null, c.Create is not null);
            foreach (var f in t.GetFields(Everything))
            {
                var m = c.Member(f.Name);
                Assert.True(m is { IsField: true }, $"{t.Name}.{f.Name}");
                Assert.Equal((f.FieldType, f.IsStatic, f.IsInitOnly || f.IsLiteral), (m.ValueType, m.IsStatic, m.IsReadOnly));
            }
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0))
            {
                var m = c.Member(p.Name);
                Assert.True(m is not null, $"{t.Name}.{p.Name}");
                if (!m.IsField)
                    Assert.Equal(p.PropertyType, m.ValueType);
            }
            // Overloads with the same parameter count collapse into one pair, on both sides.
            var methods = t.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => !m.IsGenericMethodDefinition)
                .Select(m => (m.Name, m.GetParameters().Length)).Distinct().Order();
            Assert.Equal(methods, c.Methods.Select(m => (m.Name, m.ParameterCount)).Distinct().Order());
            // True only for an override: its base definition lies in an ancestor, while a first
            // declaration of OnUpdate is its own base definition.
            Assert.Equal(t.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes) is { } u
                && u.GetBaseDefinition().DeclaringType != u.DeclaringType, c.HasUpdate);
        }
    }

    // A private or protected nested type is out of the build's sight (its registry cannot name it).
    private static bool Visible(Type t)
    {
        for (var x = t; x.IsNested; x = x.DeclaringType!)
        {
            if (!(x.IsNestedPublic || x.IsNestedAssembly || x.IsNestedFamORAssem))
                return false;
        }
        return true;
    }
}
