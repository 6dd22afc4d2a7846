namespace Brimtoll.Desktop.Drawing;

/// <summary>The GPU side of textures, behind an interface so the cache's bookkeeping is testable without a window.</summary>
public interface IGpuTextures
{
    /// <summary>Uploads a new texture; returns its handle.</summary>
    uint Upload(Engine.Texture texture);

    /// <summary>Writes new pixels of the same size into an uploaded texture.</summary>
    void Update(uint handle, Engine.Texture texture);

    void Unload(uint handle);
}
