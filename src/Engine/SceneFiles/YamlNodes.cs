using YamlDotNet.Core;

namespace Engine;

/// <summary>Where a node starts in its file (lines count from 1).</summary>
internal readonly record struct YamlMark(int Line);

/// <summary>
/// The parsed form of a scene or clip file: mappings, lists and texts, each with the line it starts on. Kept
/// this small (no column, end, tag or anchor) because a scene of thousands of objects holds hundreds of
/// thousands of nodes while it loads.
/// </summary>
internal abstract class YamlNode
{
    protected YamlNode(int line) => Start = new YamlMark(line);

    public YamlMark Start { get; }
}

internal sealed class YamlScalarNode : YamlNode
{
    public YamlScalarNode(int line, string value, ScalarStyle style) : base(line)
    {
        Value = value;
        Style = style;
    }

    public string Value { get; }

    public ScalarStyle Style { get; }
}

internal sealed class YamlMappingNode : YamlNode
{
    public YamlMappingNode(int line, List<KeyValuePair<YamlNode, YamlNode>> children) : base(line) => Children = children;

    /// <summary>The entries in file order.</summary>
    public List<KeyValuePair<YamlNode, YamlNode>> Children { get; }
}

internal sealed class YamlSequenceNode : YamlNode
{
    public YamlSequenceNode(int line, List<YamlNode> children) : base(line) => Children = children;

    public List<YamlNode> Children { get; }
}
