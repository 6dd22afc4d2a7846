using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Brimtoll.Server.Decks;

/// <summary>
/// Reads a deck file's YAML (or JSON) into a <see cref="DeckFile"/> event by event, by its camel-case keys,
/// without the reflection-based deserialiser, so a trimmed server keeps what it reads. Like the deserialiser
/// it stops at the first node that does not fit, so a fault is a <see cref="YamlException"/> at that node's line.
/// </summary>
internal static class DeckFileYaml
{
    public static DeckFile? Read(string text)
    {
        var parser = new Parser(new StringReader(text));
        parser.Consume<StreamStart>();
        if (parser.Accept<StreamEnd>(out _))
            return null;
        parser.Consume<DocumentStart>();
        if (TakeNull(parser))
            return null;
        var file = new DeckFile();
        foreach (var key in Keys(parser, typeof(DeckFile)))
        {
            switch (key.Value)
            {
                case "id": file.Id = Text(parser); break;
                case "name": file.Name = Text(parser); break;
                case "description": file.Description = Text(parser); break;
                case "cards": file.Cards = Cards(parser); break;
                default: throw NotFound(key, typeof(DeckFile));
            }
        }
        return file;
    }

    private static List<DeckFileCard>? Cards(IParser parser)
    {
        if (TakeNull(parser))
            return null;
        if (!parser.TryConsume<SequenceStart>(out _))
            throw Unfit(parser.Current!, typeof(List<DeckFileCard>));
        var cards = new List<DeckFileCard>();
        while (!parser.TryConsume<SequenceEnd>(out _))
            cards.Add(TakeNull(parser) ? null! : Card(parser));
        return cards;
    }

    private static DeckFileCard Card(IParser parser)
    {
        var card = new DeckFileCard();
        foreach (var key in Keys(parser, typeof(DeckFileCard)))
        {
            switch (key.Value)
            {
                case "id": card.Id = Text(parser); break;
                case "name": card.Name = Text(parser); break;
                case "rule": card.Rule = Text(parser); break;
                case "image": card.Image = Text(parser); break;
                default: throw NotFound(key, typeof(DeckFileCard));
            }
        }
        return card;
    }

    /// <summary>A mapping's keys in order; the caller reads each key's value before asking for the next.</summary>
    private static IEnumerable<Scalar> Keys(IParser parser, Type type)
    {
        if (!parser.TryConsume<MappingStart>(out _))
            throw Unfit(parser.Current!, type);
        while (!parser.TryConsume<MappingEnd>(out _))
        {
            if (!parser.TryConsume<Scalar>(out var key))
                throw Unfit(parser.Current!, typeof(string));
            yield return key;
        }
    }

    private static string? Text(IParser parser)
    {
        if (parser.Current is Scalar s)
        {
            parser.MoveNext();
            return IsNull(s) ? null : s.Value;
        }
        throw Unfit(parser.Current!, typeof(string));
    }

    private static bool TakeNull(IParser parser)
    {
        if (parser.Current is Scalar s && IsNull(s))
        {
            parser.MoveNext();
            return true;
        }
        return false;
    }

    // A plain empty, "~" or "null" scalar is no value, as YAML's core schema has it; a quoted one is a text.
    private static bool IsNull(Scalar s) => s.Style is ScalarStyle.Plain or ScalarStyle.Any && s.Value is "" or "~" or "null" or "Null" or "NULL";

    private static YamlException NotFound(Scalar key, Type type) =>
        new(key.Start, key.End, $"Property '{key.Value}' not found on type '{type.FullName}'.");

    private static YamlException Unfit(ParsingEvent at, Type type) =>
        new(at.Start, at.End, $"No node deserializer was able to deserialize the node into type {type.AssemblyQualifiedName}");
}
