/*
 * Builds a deck folder for the server under test: up to ten PNG files are copied into art, then
 * bench.yaml is written with cards that refer to them by relative path.
 */
using System.Text;

namespace Brimtoll.Server.Bench;

/// <summary>Writes the measured deck: fifty cards with rules of party-card length, each with an image.</summary>
public static class BenchDeck
{
    public const string Id = "bench";
    public const int Cards = 50;

    public static void Write(string folder, string imagesFrom)
    {
        Directory.CreateDirectory(Path.Combine(folder, "art"));
        // Directory order is not guaranteed, so the ordinal sort makes repeated runs pick the same
        // images.
        var images = Directory.GetFiles(imagesFrom, "*.png").Order(StringComparer.Ordinal).Take(10).ToArray();
        foreach (var image in images)
            File.Copy(image, Path.Combine(folder, "art", Path.GetFileName(image)), overwrite: true);

        var text = new StringBuilder($"id: {Id}\nname: Bench Night\ncards:\n");
        for (var i = 1; i <= Cards; i++)
        {
            text.Append($"  - name: Bench Card {i}\n");
            text.Append($"    rule: Everyone with a birthday in month {i % 12 + 1} swaps seats, then the player on their left tells a short story about card {i}.\n");
            // Cards cycle through the images: with ten, card 10 takes index 0. At least one PNG
            // must exist.
            text.Append($"    image: art/{Path.GetFileName(images[i % images.Length])}\n");
        }
        File.WriteAllText(Path.Combine(folder, "bench.yaml"), text.ToString());
    }
}
