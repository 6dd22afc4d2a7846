using Engine;

namespace Brimtoll.Tests.Values;

public static class WorldPreferences
{
    /// <summary>The fixed key of the known-answer tests (32 ASCII characters).</summary>
    public const string TestKey = "0123456789abcdefghijklmnopqrstuv";

    /// <summary>Attaches a preference store over a fresh memory store to the world's runtime and returns the memory store.</summary>
    public static MemoryKeyValueStore UsePreferences(this World world)
    {
        var store = new MemoryKeyValueStore();
        world.Runtime.Services.Set(new PreferenceService(store, new StoreCipher(TestKey)));
        return store;
    }
}
