using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace Brimtoll.Server.Storage;

/// <summary>
/// How many frames the write-ahead log holds now, read from the header of its index (the "-shm" file, whose layout
/// is part of SQLite's documented file format): SQLite starts the log over by itself whenever a checkpoint has copied
/// every frame, which a count of the pages written cannot see. Read on the writer's thread between batches, when
/// nothing else changes the header (only the writer does, and one server process owns the file).
/// </summary>
internal sealed class SqliteWalIndex : IDisposable
{
    // The header's first field is its version, then mxFrame (the frames of the log in use) at byte 16, in the
    // machine's own byte order.
    private const uint Version = 3007000;
    private const int MaxFrameOffset = 16;

    private readonly string _path;
    private SafeFileHandle? _file;

    public SqliteWalIndex(string databasePath)
    {
        _path = databasePath + "-shm";
    }

    /// <summary>The frames in the log now, or null when the header is not one this knows.</summary>
    public long? Frames()
    {
        // Opened at the first call after a write, once SQLite has made the file; held open until every connection has
        // closed, because closing a handle of the file would drop SQLite's locks on it.
        if (_file is null)
        {
            try
            {
                _file = File.OpenHandle(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        Span<byte> header = stackalloc byte[MaxFrameOffset + 4];
        if (RandomAccess.Read(_file, header, 0) < header.Length)
            return null;
        var version = BitConverter.IsLittleEndian ? BinaryPrimitives.ReadUInt32LittleEndian(header) : BinaryPrimitives.ReadUInt32BigEndian(header);
        if (version != Version)
            return null;
        var frames = header[MaxFrameOffset..];
        return BitConverter.IsLittleEndian ? BinaryPrimitives.ReadUInt32LittleEndian(frames) : BinaryPrimitives.ReadUInt32BigEndian(frames);
    }

    public void Dispose() => _file?.Dispose();
}
