namespace Engine.Tests.Storage;

/// <summary>
/// The stores every store promise is checked against: memory, the file store, and the file store without its
/// memory copy. Opened stores and the temporary folder go with the fixture.
/// </summary>
public sealed class StoreKinds : IDisposable
{
    private readonly List<IDisposable> _open = new();

    public TempFolder Folder { get; } = new();

    public static TheoryData<string> All => new() { "memory", "file", "file-uncached" };

    public IKeyValueStore Make(string kind)
    {
        IKeyValueStore store = kind switch
        {
            "memory" => new MemoryKeyValueStore(),
            "file" => SqliteKeyValueStore.Open(Folder.File("store.db")),
            _ => SqliteKeyValueStore.Open(Folder.File("store.db"), memoryCopy: false),
        };
        if (store is IDisposable d)
            _open.Add(d);
        return store;
    }

    public void Dispose()
    {
        foreach (var d in _open)
            d.Dispose();
        Folder.Dispose();
    }
}
