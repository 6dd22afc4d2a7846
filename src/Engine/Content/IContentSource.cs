namespace Engine;

/// <summary>Where content files come from: the content folder on disk, or memory in tests and benchmarks.</summary>
public interface IContentSource
{
    /// <summary>The bytes of the file at a normalised content path ("scenes/game.yaml"), or false.</summary>
    bool TryRead(string path, out byte[] data);

    /// <summary>Content paths of every file under a folder ("" for all), in ordinal order.</summary>
    IEnumerable<string> List(string folder);
}
