using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Cinder.Game.State;

/// <summary>
/// The cipher of the save record: AES with a 256-bit key in CBC mode and PKCS#7 padding. Key and IV
/// come from the save password alone (no salt, no IV in the stored bytes), so every record of one
/// password shares them: a record of n bytes encrypts to 16 x (n / 16 + 1) bytes.
/// </summary>
public static class SaveCrypto
{
    public const int KeySize = 32;
    public const int IvSize = 16;
    private const int HashSize = 20;
    private const int Iterations = 100;

    /// <summary>
    /// Key and IV of a password: T1 = SHA-1(password in UTF-8 + its length in decimal ASCII),
    /// T(i+1) = SHA-1(T(i)) up to T99; the key stream is SHA-1(T99), then SHA-1("1" + T99),
    /// SHA-1("2" + T99), ...; the key is bytes 0 to 31 of the stream and the IV bytes 32 to 47.
    /// </summary>
    public static (byte[] Key, byte[] Iv) DeriveKeyAndIv(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        var p = Encoding.UTF8.GetBytes(password);
        var s = Encoding.ASCII.GetBytes(password.Length.ToString(CultureInfo.InvariantCulture));
        var first = new byte[p.Length + s.Length];
        p.CopyTo(first, 0);
        s.CopyTo(first, p.Length);

        byte[] t = SHA1.HashData(first);
        for (int i = 2; i < Iterations; i++) t = SHA1.HashData(t); // t = T99

        var stream = new byte[KeySize + IvSize + HashSize];
        SHA1.HashData(t).CopyTo(stream, 0);
        for (int j = 1, filled = HashSize; filled < KeySize + IvSize; j++, filled += HashSize)
        {
            var prefix = Encoding.ASCII.GetBytes(j.ToString(CultureInfo.InvariantCulture));
            var block = new byte[prefix.Length + t.Length];
            prefix.CopyTo(block, 0);
            t.CopyTo(block, prefix.Length);
            SHA1.HashData(block).CopyTo(stream, filled);
        }
        return (stream[..KeySize], stream[KeySize..(KeySize + IvSize)]);
    }

    /// <summary>The whole ciphertext of <paramref name="plain"/> under the password's key and IV.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> plain, string password)
    {
        using var aes = Create(password, out var iv);
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }

    /// <summary>
    /// The plaintext of <paramref name="cipher"/>, padding removed. An empty ciphertext gives an empty
    /// plaintext; a length that is not a multiple of 16 or a bad padding throws
    /// <see cref="CryptographicException"/>.
    /// </summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> cipher, string password)
    {
        if (cipher.IsEmpty) return [];
        if (cipher.Length % 16 != 0)
            throw new CryptographicException($"the ciphertext is {cipher.Length} bytes, not a multiple of the 16-byte block");
        using var aes = Create(password, out var iv);
        return aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
    }

    /// <summary>The first 16 plaintext bytes of <paramref name="cipher"/> (no padding is looked at).</summary>
    public static byte[] DecryptFirstBlock(ReadOnlySpan<byte> cipher, string password)
    {
        if (cipher.Length < 16) throw new CryptographicException($"the ciphertext is {cipher.Length} bytes, less than one block");
        using var aes = Create(password, out var iv);
        return aes.DecryptCbc(cipher[..16], iv, PaddingMode.None);
    }

    // The key schedule of the last password, for the saves that follow one another.
    private static string? _cachedPassword;
    private static Aes? _cachedAes;
    private static byte[] _cachedIv = [];

    /// <summary>
    /// Encrypts <paramref name="plain"/> into <paramref name="buffer"/> (grown when too small, else
    /// reused) and returns the ciphertext's length: the same bytes as <see cref="Encrypt"/>. The key
    /// and IV of the last password are kept, so saves in a row derive them once.
    /// </summary>
    public static int EncryptInto(ReadOnlySpan<byte> plain, string password, ref byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (_cachedAes == null || !string.Equals(_cachedPassword, password, StringComparison.Ordinal))
        {
            _cachedAes?.Dispose();
            _cachedAes = Create(password, out _cachedIv);
            _cachedPassword = password;
        }
        int length = CipherLength(plain.Length);
        if (buffer.Length < length) buffer = new byte[Math.Max(length, buffer.Length * 2)];
        return _cachedAes.EncryptCbc(plain, _cachedIv, buffer, PaddingMode.PKCS7);
    }

    /// <summary>Ciphertext bytes of a record of <paramref name="plainLength"/> bytes.</summary>
    public static int CipherLength(int plainLength) => 16 * (plainLength / 16 + 1);

    private static Aes Create(string password, out byte[] iv)
    {
        var (key, derivedIv) = DeriveKeyAndIv(password);
        var aes = Aes.Create();
        aes.Key = key;
        iv = derivedIv;
        return aes;
    }
}
