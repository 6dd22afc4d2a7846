using Engine;

namespace Brimtoll;

/// <summary>
/// The built-in sprite table: sprites authored with the screen, looked up by their own names (exact, case-sensitive;
/// the first sprite of a name wins), and <see cref="Fallback"/> for any other name. A singleton published in
/// <see cref="myInstance"/> on its first frame, when the table is built.
/// </summary>
public class ImageDictionary : Component
{
    /// <summary>The published instance of the current runtime (each runtime has its own).</summary>
    public static ImageDictionary? myInstance
    {
        get => GameContext.CurrentOrNull?.ImageTable;
        set => GameContext.Publish(value, static (context, instance) => context.ImageTable = instance);
    }

    /// <summary>The built-in sprites; each is found by its own name.</summary>
    public Sprite?[] imageEntry = [];

    /// <summary>What a name not in the table gives (may be none).</summary>
    public Sprite? Fallback;

    private Dictionary<string, Sprite> spriteDict = new(StringComparer.Ordinal);

    protected override void OnStart()
    {
        myInstance = this;
        spriteDict = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var sprite in imageEntry ?? [])
        {
            if (sprite is not null)
                spriteDict.TryAdd(sprite.Name, sprite);
        }
    }

    /// <summary>The sprite named <paramref name="key"/>, else <see cref="Fallback"/>.</summary>
    public Sprite? GetImage(string key) => key is not null && spriteDict.TryGetValue(key, out var sprite) ? sprite : Fallback;
}
