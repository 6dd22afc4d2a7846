using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Brimtoll;

/// <summary>
/// The preference store's stored form: E(x) = Base64 (standard alphabet, padded, one line) of AES-256-ECB with
/// PKCS#7 padding over the UTF-8 bytes of x. ECB has no initialisation vector, so E is deterministic and a
/// logical name always maps to the same physical name; empty text still takes one block. The key is the UTF-8
/// bytes of a 32-character ASCII text from the settings, and never appears in a message.
/// </summary>
public sealed class StoreCipher : IDisposable
{
    public const int KeyLength = 32;
    private const int StackLimit = 512;
    /// <summary>How many enciphered names are remembered at least; <see cref="RememberNames"/> raises it.</summary>
    public const int NameMemoLimit = 4096;

    // Writing replaces a lone surrogate rather than failing; reading refuses bytes that are not UTF-8.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Aes _aes;
    // Names are enciphered on every store operation; E is deterministic, so remembering them is safe.
    private readonly NameMemo _names = new(NameMemoLimit);

    /// <summary>A cipher under the given key; a key of the wrong form is an <see cref="ArgumentException"/> that does not quote it.</summary>
    public StoreCipher(string key)
    {
        if (KeyProblem(key) is { } problem)
            throw new ArgumentException($"The store key {problem}.", nameof(key));
        _aes = Aes.Create();
        _aes.Key = Encoding.ASCII.GetBytes(key);
    }

    /// <summary>The cipher under the key setting; a key of the wrong form is a start-up error naming where the setting comes from.</summary>
    public static StoreCipher FromSettings(SettingsService settings)
    {
        string key = settings.GetString(GameSettings.StoreKey);
        if (KeyProblem(key) is { } problem)
            throw settings.Invalid(GameSettings.StoreKey, $"{KeyLength} ASCII characters, but it {problem}");
        return new StoreCipher(key);
    }

    /// <summary>What is wrong with a key text, without quoting any of it; null when it is a good key.</summary>
    public static string? KeyProblem(string? key)
    {
        if (key is null)
            return "is not set";
        foreach (char c in key)
        {
            if (c < 0x20 || c > 0x7E)
                return "holds a character that is not printable ASCII";
        }
        return key.Length == KeyLength ? null : $"has {key.Length} characters instead of {KeyLength}";
    }

    public string Encipher(string text)
    {
        int byteCount = Utf8.GetByteCount(text);
        int cipherLength = (byteCount / 16 + 1) * 16;
        byte[]? rented = null;
        Span<byte> buffer = byteCount + cipherLength <= StackLimit
            ? stackalloc byte[byteCount + cipherLength]
            : (rented = ArrayPool<byte>.Shared.Rent(byteCount + cipherLength));
        try
        {
            var plain = buffer[..byteCount];
            Utf8.GetBytes(text, plain);
            var cipher = buffer.Slice(byteCount, cipherLength);
            _aes.EncryptEcb(plain, cipher, PaddingMode.PKCS7);
            return Convert.ToBase64String(cipher);
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented, clearArray: true);
        }
    }

    /// <summary>E(name), remembered for names already seen.</summary>
    public string EncipherName(string name)
    {
        if (_names.TryGet(name, out var physical))
            return physical;
        physical = Encipher(name);
        _names.Add(name, physical);
        return physical;
    }

    /// <summary>
    /// Remembers at least this many names (the default is <see cref="NameMemoLimit"/>): a store of many entries
    /// sizes it to its own entries, so a screen reading them all in turn enciphers each name once.
    /// </summary>
    public void RememberNames(int count) => _names.Reserve(count);

    /// <summary>How many names are remembered now, and at most.</summary>
    internal (int Count, int Capacity) NameMemory => (_names.Count, _names.Capacity);

    /// <summary>The text enciphered in a stored value; false with what is wrong when it does not decipher.</summary>
    public bool TryDecipher(string stored, out string text, out string problem)
    {
        text = "";
        int maxLength = stored.Length / 4 * 3 + 3;
        byte[]? rented = null;
        Span<byte> buffer = maxLength * 2 <= StackLimit
            ? stackalloc byte[maxLength * 2]
            : (rented = ArrayPool<byte>.Shared.Rent(maxLength * 2));
        try
        {
            var cipher = buffer[..maxLength];
            if (!Convert.TryFromBase64String(stored, cipher, out int cipherLength))
            {
                problem = "its stored value is not Base64";
                return false;
            }
            if (cipherLength == 0 || cipherLength % 16 != 0)
            {
                problem = "its stored value is not a whole number of cipher blocks";
                return false;
            }
            var plain = buffer.Slice(maxLength, cipherLength);
            int plainLength;
            try
            {
                plainLength = _aes.DecryptEcb(cipher[..cipherLength], plain, PaddingMode.PKCS7);
            }
            catch (CryptographicException)
            {
                problem = "its stored value has bad padding (written under another key?)";
                return false;
            }
            try
            {
                text = StrictUtf8.GetString(plain[..plainLength]);
            }
            catch (DecoderFallbackException)
            {
                problem = "its stored value does not decipher to UTF-8 text";
                return false;
            }
            problem = "";
            return true;
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented, clearArray: true);
        }
    }

    /// <summary>
    /// The bytes enciphered in a stored value, without making a text of them: for long entries (cached images) whose
    /// text is only decoded further. They are deciphered in place into a buffer from the shared pool, which the caller
    /// hands back (<c>ArrayPool&lt;byte&gt;.Shared.Return</c>) also when this fails; they are not checked to be UTF-8.
    /// </summary>
    public bool TryDecipherBytes(string stored, out byte[] rented, out int length, out string problem)
    {
        length = 0;
        rented = ArrayPool<byte>.Shared.Rent(stored.Length / 4 * 3 + 3);
        // The stored text is ASCII: narrowed to bytes first, it decodes several times faster than as characters.
        // Any other character becomes '?', which is not Base64 either.
        byte[] ascii = ArrayPool<byte>.Shared.Rent(Math.Max(stored.Length, 1));
        int cipherLength;
        try
        {
            int n = Encoding.ASCII.GetBytes(stored, ascii);
            if (Base64.DecodeFromUtf8(ascii.AsSpan(0, n), rented, out _, out cipherLength) != OperationStatus.Done)
            {
                problem = "its stored value is not Base64";
                return false;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(ascii);
        }
        if (cipherLength == 0 || cipherLength % 16 != 0)
        {
            problem = "its stored value is not a whole number of cipher blocks";
            return false;
        }
        try
        {
            // ECB works block by block, so each block may be written over the one it came from.
            length = _aes.DecryptEcb(rented.AsSpan(0, cipherLength), rented, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            problem = "its stored value has bad padding (written under another key?)";
            return false;
        }
        problem = "";
        return true;
    }

    public void Dispose() => _aes.Dispose();
}
