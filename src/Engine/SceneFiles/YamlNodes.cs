using YamlDotNet.Core;

namespace Engine;

/// <summary>Where a node starts in its file (lines and columns count from 1).</summary>
internal readonly record struct YamlMark(int Line, int Column);

/// <summary>
/// The parsed form of a scene or clip file: mappings, lists and texts, each with the line and column it starts at.
/// Kept this small (no end, tag or anchor) because a scene of thousands of objects holds hundreds of
/// thousands of nodes while it loads.
/// </summary>
internal abstract class YamlNode
{
    protected YamlNode(int line, int column) => Start = new YamlMark(line, column);

    public YamlMark Start { get; }
}

internal sealed class YamlScalarNode : YamlNode
{
    public YamlScalarNode(int line, int column, string value, ScalarStyle style) : base(line, column)
    {
        Value = value;
        Style = style;
    }

    public string Value { get; }

    public ScalarStyle Style { get; }
}

internal sealed class YamlMappingNode : YamlNode
{
    public YamlMappingNode(int line, int column, List<KeyValuePair<YamlNode, YamlNode>> children) : base(line, column) => Children = children;

    /// <summary>The entries in file order.</summary>
    public List<KeyValuePair<YamlNode, YamlNode>> Children { get; }
}

internal sealed class YamlSequenceNode : YamlNode
{
    public YamlSequenceNode(int line, int column, List<YamlNode> children) : base(line, column) => Children = children;

    public List<YamlNode> Children { get; }
}
