/*
 * Maps simple type names to folders by searching source text with a pattern, so nothing is
 * compiled. The constructor fills the map and Of only reads it. Namespaces are not part of the
 * key, so types sharing a name share the first folder found.
 */
using System.Text.RegularExpressions;

namespace Brimtoll.Schema;

/// <summary>Which source folder declares a type, found once over the C# files, for grouping the reference.</summary>
public sealed partial class SourceFolders
{
    private readonly Dictionary<string, string> _byName = new(StringComparer.Ordinal);

    public SourceFolders(string repository, IEnumerable<string> roots)
    {
        foreach (var root in roots)
        {
            var full = Path.Combine(repository, root);
            // Build output is skipped, and the ordinal sort matters because the first declaration
            // of a name wins.
            var files = Directory.EnumerateFiles(full, "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                .Order(StringComparer.Ordinal);
            foreach (var file in files)
            {
                var folder = Path.GetRelativePath(repository, Path.GetDirectoryName(file)!).Replace('\\', '/');
                foreach (Match m in Declaration().Matches(File.ReadAllText(file)))
                    _byName.TryAdd(m.Groups[1].Value, folder);
            }
        }
    }

    /// <summary>The folder of the type's (or its outermost containing type's) declaration.</summary>
    public string? Of(Type type)
    {
        // A nested type is looked up by its outermost type's name.
        while (type.DeclaringType is { } outer)
            type = outer;
        var name = type.Name;
        // Reflection names a generic type with its arity, as in "List`1", while the source pattern
        // captures just "List".
        int tick = name.IndexOf('`');
        return _byName.GetValueOrDefault(tick < 0 ? name : name[..tick]);
    }

    /// <summary>
    /// The optional second keyword makes "record struct Point" yield "Point", not "struct".
    /// </summary>
    [GeneratedRegex(@"\b(?:class|struct|record|interface|enum)\s+(?:struct\s+|class\s+)?([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex Declaration();
}
