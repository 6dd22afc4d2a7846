/*
 * Builds the deck files and card images the suites play with. WriteTo lays them out in one folder:
 * the pictures in an art subfolder, the YAML files beside it with image paths relative to that
 * folder. The suites compare served decks with these names, texts and bytes, so an edit here
 * changes what they must expect.
 */
using System.Text;

namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>
/// The decks the suites play with, written as deck files into a folder: "trio" has three
/// cards (two share an image, one has none), "fifty" has fifty cards.
/// </summary>
public static class TestDecks
{
    public const string Trio = "trio";
    public const string Fifty = "fifty";

    public static readonly byte[] RedPng = TinyPng.Solid(220, 30, 30);
    public static readonly byte[] BluePng = TinyPng.Solid(30, 30, 220);

    public static void WriteTo(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "art"));
        File.WriteAllBytes(Path.Combine(folder, "art", "Red Card.png"), RedPng);
        File.WriteAllBytes(Path.Combine(folder, "art", "blue.png"), BluePng);
        File.WriteAllText(Path.Combine(folder, "trio.yaml"), """
            id: trio
            name: Trio
            description: Three cards for tests.
            cards:
              - name: First Card
                rule: Do the first thing.
                image: art/Red Card.png
              - name: Second Card
                rule: |
                  Do the second thing,
                  on two lines.
                image: art/blue.png
              - id: last
                name: Third Card
                rule: Do the last thing; it has no picture.
            """);

        var fifty = new StringBuilder("id: fifty\nname: Fifty Cards\ncards:\n");
        // Odd cards take the red image and even ones the blue, so card 1 is red, card 2 blue, and
        // fifty cards share two files.
        for (var i = 1; i <= 50; i++)
            fifty.Append($"  - name: Card {i}\n    rule: Rule number {i}.\n    image: art/{(i % 2 == 0 ? "blue.png" : "Red Card.png")}\n");
        File.WriteAllText(Path.Combine(folder, "fifty.yaml"), fifty.ToString());
    }
}
