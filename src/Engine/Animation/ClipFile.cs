
/*
 * Turns the YAML text of a clip into an AnimationClip. Parse is the entry: Read takes the
 * top-level mapping, passes each curve to ReadCurve, which builds its keys with ReadKey, and
 * passes events written as mappings to ReadEvent. The readers report bad input by throwing a
 * YamlProblem tied to the offending node, and Parse turns it into a ContentException that carries
 * the path. No state is kept between calls.
 */
namespace Engine;

/// <summary>
/// Reads clip files (YAML, in "content/clips/"):
/// <code>
/// name: swipeleft          # optional: the file name
/// length: 0.5              # optional: the last key or event
/// curves:
///   - path: ""             # the animated object itself; "Face/Label" for a descendant
///     property: AnchoredX  # AnchoredX/Y, LocalX/Y, Rotation, ScaleX/Y, Scale, Alpha
///     keys:
///       - [0, 0]                      # time, value (linear to the next key)
///       - [0.5, -600, EaseIn]         # with the ease towards the next key
///       - { time: 1, value: -700 }
/// events:
///   - [0.5, swiped]        # time, name: runs the player's scene event of that name
/// </code>
/// </summary>
public static class ClipFile
{
    /// <summary>
    /// Works on text already loaded; the path is not opened here, but goes into error messages,
    /// ContentPath and the fallback name.
    /// </summary>
    public static AnimationClip Parse(string text, string path)
    {
        try
        {
            var root = Yaml.Parse(text) ?? throw new YamlProblem(1, "the clip file is empty");
            return Read(Yaml.Mapping(root, "a clip file"), path);
        }
        catch (YamlProblem p)
        {
            throw new ContentException(new SceneError(path, p.Line, p.Message, p.Column).ToString());
        }
    }

    private static AnimationClip Read(YamlMappingNode map, string path)
    {
        Yaml.OnlyKeys(map, "a clip", "name", "length", "curves", "events");
        // Without a name, a path such as "content/clips/swipeleft.yaml" gives "swipeleft".
        var name = Yaml.Get(map, "name") is { } n ? Yaml.Scalar(n, "the clip's name") : Path.GetFileNameWithoutExtension(path);
        // Stays null when the key is absent, which lets the clip derive its length from its last
        // key or event; a written 0 is kept as 0.
        float? length = null;
        if (Yaml.Get(map, "length") is { } l)
        {
            double v = Yaml.Number(l, "the length");
            if (v < 0)
                throw new YamlProblem(l, "the length cannot be negative");
            length = (float)v;
        }
        var clip = new AnimationClip(name, length) { ContentPath = path };
        // A bare "curves:" with nothing after it counts as no curves.
        if (Yaml.Get(map, "curves") is { } curves && !Yaml.IsNull(curves))
        {
            foreach (var node in Yaml.Sequence(curves, "curves").Children)
                clip.AddCurve(ReadCurve(Yaml.Mapping(node, "a curve")));
        }
        if (Yaml.Get(map, "events") is { } events && !Yaml.IsNull(events))
        {
            foreach (var node in Yaml.Sequence(events, "events").Children)
            {
                var (time, eventName) = node is YamlSequenceNode pair && pair.Children.Count == 2
                    ? (Yaml.Number(pair.Children[0], "an event's time"), Yaml.Scalar(pair.Children[1], "an event's name"))
                    : ReadEvent(Yaml.Mapping(node, "an event ([time, name] or a mapping)"));
                // AddEvent inserts by time, so events, unlike keys, may be listed in any order;
                // those at equal times keep their file order.
                clip.AddEvent((float)time, eventName);
            }
        }
        return clip;
    }

    private static (double, string) ReadEvent(YamlMappingNode map)
    {
        Yaml.OnlyKeys(map, "an event", "time", "name");
        var time = Yaml.Get(map, "time") ?? throw new YamlProblem(map, "an event needs a time");
        var name = Yaml.Get(map, "name") ?? throw new YamlProblem(map, "an event needs a name");
        return (Yaml.Number(time, "an event's time"), Yaml.Scalar(name, "an event's name"));
    }

    private static AnimationCurve ReadCurve(YamlMappingNode map)
    {
        Yaml.OnlyKeys(map, "a curve", "path", "property", "keys");
        var path = Yaml.Get(map, "path") is { } p ? Yaml.Text(p, "a curve's path") : "";
        var propertyNode = Yaml.Get(map, "property") ?? throw new YamlProblem(map, "a curve needs a property");
        var propertyName = Yaml.Scalar(propertyNode, "a curve's property");
        // The name check comes first because TryParse alone would also accept numbers such as "3".
        // Names are case-sensitive.
        if (!Enum.GetNames<AnimatedProperty>().Contains(propertyName) || !Enum.TryParse<AnimatedProperty>(propertyName, out var property))
            throw new YamlProblem(propertyNode, $"\"{propertyName}\" is not an animated property (known: {string.Join(", ", Enum.GetNames<AnimatedProperty>())})");
        var keysNode = Yaml.Get(map, "keys") ?? throw new YamlProblem(map, "a curve needs keys");
        var keys = new List<Keyframe>();
        float last = float.NegativeInfinity;
        foreach (var k in Yaml.Sequence(keysNode, "a curve's keys").Children)
        {
            var key = ReadKey(k);
            // Equal times pass and make a jump: with [0, 0], [0.5, 1], [0.5, 3] the curve nears 1
            // just before 0.5 and gives 3 at 0.5. AnimationCurve checks the order too, but its
            // ArgumentException has no file position and Parse does not catch it.
            if (key.Time < last)
                throw new YamlProblem(k, $"the keys must be in time order; {key.Time} comes after {last}");
            last = key.Time;
            keys.Add(key);
        }
        if (keys.Count == 0)
            throw new YamlProblem(keysNode, "a curve needs at least one key");
        return new AnimationCurve(path, property, keys.ToArray());
    }

    private static Keyframe ReadKey(YamlNode node)
    {
        YamlNode time, value;
        YamlNode? ease = null;
        if (node is YamlSequenceNode seq && seq.Children.Count is 2 or 3)
        {
            time = seq.Children[0];
            value = seq.Children[1];
            if (seq.Children.Count == 3)
                ease = seq.Children[2];
        }
        else
        {
            var map = Yaml.Mapping(node, "a key ([time, value], [time, value, ease] or a mapping)");
            Yaml.OnlyKeys(map, "a key", "time", "value", "ease");
            time = Yaml.Get(map, "time") ?? throw new YamlProblem(map, "a key needs a time");
            value = Yaml.Get(map, "value") ?? throw new YamlProblem(map, "a key needs a value");
            ease = Yaml.Get(map, "ease");
        }
        var interpolation = Interpolation.Linear;
        // The ease shapes the segment that starts at this key, so on the last key it has no
        // effect. From [0.5, -600, EaseIn] to [1, -700], time 0.75 is half way, eased to 0.25,
        // giving -625.
        if (ease is not null)
        {
            var e = Yaml.Scalar(ease, "a key's ease");
            if (!Enum.GetNames<Interpolation>().Contains(e) || !Enum.TryParse(e, out interpolation))
                throw new YamlProblem(ease, $"\"{e}\" is not an ease (known: {string.Join(", ", Enum.GetNames<Interpolation>())})");
        }
        return new Keyframe((float)Yaml.Number(time, "a key's time"), (float)Yaml.Number(value, "a key's value"), interpolation);
    }
}
