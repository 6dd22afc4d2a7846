using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brimtoll.Server.Decks;

/// <summary>
/// Writes the JSON Schema of YAML deck files for editors' completion and hover text: the keys
/// <see cref="DeckFileYaml"/> reads, with the limits <see cref="DeckFileReader"/> checks where the raw text
/// shows them (ids, card counts). Texts take any scalar, as the reader takes them.
/// </summary>
public static class DeckSchema
{
    public const string FileName = "deck.schema.json";

    public static string Write()
    {
        var schema = new JsonObject
        {
            ["$schema"] = "http://json-schema.org/draft-07/schema#",
            ["title"] = "Brimtoll server deck file",
            ["description"] = "A deck the server imports and sends to online players. Written by tools/Brimtoll.Schema; do not edit.",
            ["type"] = "object",
            ["required"] = Texts("id", "name", "cards"),
            ["properties"] = new JsonObject
            {
                ["id"] = Id("The deck's id: 1-32 characters of a-z, 0-9 and '-', starting with a letter or digit."),
                ["name"] = Scalar($"The deck's name, at most {DeckFileReader.MaxNameLength} characters."),
                ["description"] = Scalar($"Optional: a line about the deck, at most {DeckFileReader.MaxDescriptionLength} characters."),
                ["cards"] = new JsonObject
                {
                    ["description"] = $"The cards, 1 to {DeckFileReader.MaxCards}.",
                    ["type"] = "array",
                    ["minItems"] = 1,
                    ["maxItems"] = DeckFileReader.MaxCards,
                    ["items"] = Card(),
                },
            },
            ["additionalProperties"] = false,
        };
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            schema.WriteTo(writer);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static JsonObject Card() => new()
    {
        ["description"] = "One card.",
        ["type"] = Texts("object", "null"),
        ["properties"] = new JsonObject
        {
            ["id"] = Id("Optional stable key, unique in the deck; defaults to the card's number in the file."),
            ["name"] = Scalar($"The card's name, at most {DeckFileReader.MaxNameLength} characters."),
            ["rule"] = Scalar($"What the card asks, at most {DeckFileReader.MaxRuleLength} characters."),
            ["image"] = Scalar("Optional image file (PNG or JPEG), relative to the deck file's folder."),
        },
        ["additionalProperties"] = false,
    };

    // A plain number or flag is read as its text, so only a text is held to the id's pattern.
    private static JsonObject Id(string description) => new()
    {
        ["description"] = description,
        ["type"] = Texts("string", "number", "boolean"),
        ["pattern"] = DeckText.Slug().ToString(),
    };

    private static JsonObject Scalar(string description) => new()
    {
        ["description"] = description,
        ["type"] = Texts("string", "number", "boolean", "null"),
    };

    private static JsonArray Texts(params string[] texts) => new(texts.Select(t => (JsonNode)JsonValue.Create(t)).ToArray());
}
