namespace Engine.Tests.Storage;

/// <summary>
/// A store file that stops reading while the game runs (damaged under it): the frame ends by raising the failure to
/// the runtime's owner, which shows the store's error, even when the content code that read swallowed it and went on
/// with a default.
/// </summary>
public sealed class StoreReadFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>Reads an entry every frame and falls back to nothing when the read fails, as a careless condition would.</summary>
    private sealed class Reader : Component
    {
        public SqliteKeyValueStore? Store;
        public string Name = "";
        public string? Last;

        protected override void OnUpdate()
        {
            try
            {
                Last = Store!.Get(Name);
            }
            catch (StoreException)
            {
                Last = null;
            }
        }
    }

    [Fact]
    public void A_read_that_fails_mid_game_ends_the_frame_with_the_store_failure()
    {
        // Larger than the pages the store keeps in memory (a store with its card pictures), so reads reach the file.
        string path = _folder.File("store.db");
        using (var writer = SqliteKeyValueStore.Open(path))
            writer.SetAll(Enumerable.Range(0, 2500).Select(i => new KeyValuePair<string, string>($"name{i:D4}", new string('v', 4000))).ToArray());
        using var store = SqliteKeyValueStore.Open(path, memoryCopy: false);
        using var w = new TestWorld();
        var reader = w.Object("reader").AddComponent<Reader>();
        (reader.Store, reader.Name) = (store, "name2499");
        w.Runtime.Step(1.0 / 60);
        Assert.Equal(4000, reader.Last?.Length);

        // Another program cuts the file short under the running game.
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            file.SetLength(4096);
        reader.Name = "name0001";

        var e = Assert.Throws<StoreException>(() => w.Runtime.Step(1.0 / 60));
        Assert.Contains(path, e.Message);
        Assert.StartsWith("Reading the store file", e.Message);
        Assert.Null(reader.Last);
        // Raised once: a frame without a failing read goes on.
        reader.Enabled = false;
        w.Runtime.Step(1.0 / 60);
    }

    public void Dispose() => _folder.Dispose();
}
