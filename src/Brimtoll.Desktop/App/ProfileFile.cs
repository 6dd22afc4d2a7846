using System.Buffers.Binary;

namespace Brimtoll.Desktop.App;

/// <summary>
/// Whether a start-up profile is whole, as the runtime writes it: a header, then records of four kinds, each a
/// whole number of 32-bit words, ending exactly at the file's end, with as many of each as the header counts. The
/// runtime's own reader trusts the module names it finds, and an empty one (a file read while another process was
/// writing it) ends the process; a profile that is not whole is better not used at all.
/// </summary>
internal static class ProfileFile
{
    /// <summary>More than the runtime ever writes (4,096 modules and 16,384 methods at most).</summary>
    public const int MaxBytes = 8 << 20;

    private const uint Version = 102;
    private const int HeaderBytes = 64, ModuleBytes = 44, MaxModules = 0x1000;
    private const int HeaderKind = 1, ModuleKind = 2, DependencyKind = 3, MethodKind = 4, GenericMethodKind = 5;

    public static bool IsWhole(ReadOnlySpan<byte> profile)
    {
        if (profile.Length < HeaderBytes || profile.Length > MaxBytes || profile.Length % 4 != 0)
            return false;
        if (Word(profile, 0) != (HeaderKind << 24 | HeaderBytes) || Word(profile, 4) != Version)
            return false;
        uint modules = Word(profile, 12), methods = Word(profile, 16), dependencies = Word(profile, 20);
        if (modules == 0 || modules > MaxModules)
            return false;
        uint seenModules = 0, seenMethods = 0, seenDependencies = 0;
        int at = HeaderBytes;
        while (at < profile.Length)
        {
            uint first = Word(profile, at);
            int length;
            switch (first >> 24)
            {
                case ModuleKind:
                    length = (int)(first & 0xFFFFFF);
                    if (length < ModuleBytes || length > profile.Length - at || !Names(profile.Slice(at, length)))
                        return false;
                    seenModules++;
                    break;
                case DependencyKind:
                    length = 4;
                    seenDependencies++;
                    break;
                case MethodKind:
                    length = 8;
                    seenMethods++;
                    break;
                case GenericMethodKind:
                    if (profile.Length - at < 8)
                        return false;
                    int signature = BinaryPrimitives.ReadUInt16LittleEndian(profile[(at + 4)..]);
                    length = (signature + 6 + 3) & ~3;
                    if (signature == 0)
                        return false;
                    seenMethods++;
                    break;
                default:
                    return false;
            }
            if (length > profile.Length - at)
                return false;
            // Dependencies and methods name their module by its place among the ones before them.
            if (first >> 24 != ModuleKind && (first & 0xFFFF) >= seenModules)
                return false;
            at += length;
        }
        return seenModules == modules && seenMethods == methods && seenDependencies == dependencies;
    }

    /// <summary>A module record's two names: neither empty, both printable, filling the record to its end.</summary>
    private static bool Names(ReadOnlySpan<byte> record)
    {
        int module = BinaryPrimitives.ReadUInt16LittleEndian(record[38..]), assembly = BinaryPrimitives.ReadUInt16LittleEndian(record[40..]);
        if (module == 0 || assembly == 0 || ModuleBytes + Padded(module) + Padded(assembly) != record.Length)
            return false;
        return Printable(record.Slice(ModuleBytes, module)) && Printable(record.Slice(ModuleBytes + Padded(module), assembly));
    }

    private static int Padded(int length) => (length + 3) & ~3;

    private static bool Printable(ReadOnlySpan<byte> name)
    {
        foreach (byte b in name)
        {
            if (b < 0x20 || b == 0x7F)
                return false;
        }
        return true;
    }

    private static uint Word(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]);
}
