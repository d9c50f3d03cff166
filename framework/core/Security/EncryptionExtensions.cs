using System;
using System.Security.Cryptography;
using System.Text;

namespace Korvel.Framework;

/// <summary>AES-256-CBC with PKCS#7 padding over UTF-8 text, with a fresh random key and vector per encryption.</summary>
public static class EncryptionExtensions
{
    private const int c_blockBytes = 16;

    /// <summary>Encrypts the UTF-8 bytes of <paramref name="data"/> with a new key and vector, put in front when <paramref name="includeIV"/> is set.</summary>
    public static byte[] Encrypt(this string data, out byte[] key, out byte[] iv, bool includeIV)
    {
        ArgumentNullException.ThrowIfNull(data);
        using Aes aes = Aes.Create();
        aes.KeySize = 256;
        aes.GenerateKey();
        aes.GenerateIV();
        key = aes.Key;
        iv = aes.IV;
        byte[] cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(data), iv, PaddingMode.PKCS7);
        if (!includeIV)
        {
            return cipher;
        }
        byte[] result = new byte[iv.Length + cipher.Length];
        iv.CopyTo(result, 0);
        cipher.CopyTo(result, iv.Length);
        return result;
    }

    /// <summary>The bytes <see cref="Encrypt(ReadOnlySpan{byte}, ReadOnlySpan{byte}, ReadOnlySpan{byte}, Span{byte})"/> writes for <paramref name="plainLength"/> bytes: the vector and the padded blocks.</summary>
    public static int GetEncryptedLength(int plainLength) => c_blockBytes + ((plainLength / c_blockBytes) + 1) * c_blockBytes;

    /// <summary>
    /// Writes the vector, then the cipher of <paramref name="plain"/> under <paramref name="key"/>, into
    /// <paramref name="destination"/> and returns the bytes written; the same bytes as the text form with the vector in front.
    /// </summary>
    /// <exception cref="ArgumentException">The destination is shorter than <see cref="GetEncryptedLength"/>, or the vector is not one block.</exception>
    public static int Encrypt(ReadOnlySpan<byte> plain, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv, Span<byte> destination)
    {
        using Aes aes = Aes.Create();
        return aes.Encrypt(plain, key, iv, destination);
    }

    /// <summary>
    /// As <see cref="Encrypt(ReadOnlySpan{byte}, ReadOnlySpan{byte}, ReadOnlySpan{byte}, Span{byte})"/>, with an AES
    /// instance kept between encryptions (a store that saves often): its key is replaced by <paramref name="key"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The destination is shorter than <see cref="GetEncryptedLength"/>, or the vector is not one block.</exception>
    public static int Encrypt(this Aes aes, ReadOnlySpan<byte> plain, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(aes);
        if (iv.Length != c_blockBytes)
        {
            throw new ArgumentException($"The vector holds {iv.Length} bytes, not {c_blockBytes}.", nameof(iv));
        }

        int length = GetEncryptedLength(plain.Length);
        if (destination.Length < length)
        {
            throw new ArgumentException($"{destination.Length} bytes cannot hold the {length} of the encrypted data.", nameof(destination));
        }

        aes.SetKey(key);
        iv.CopyTo(destination);
        return c_blockBytes + aes.EncryptCbc(plain, iv, destination[c_blockBytes..], PaddingMode.PKCS7);
    }

    /// <summary>
    /// Decrypts to text. Without <paramref name="iv"/> the first 16 bytes are the vector. The key's length
    /// (16, 24 or 32 bytes) sets the key size.
    /// </summary>
    /// <exception cref="CryptographicException">A key or data that does not match (bad padding, wrong length).</exception>
    public static string Decrypt(this byte[] encryptedData, byte[] key, byte[]? iv)
    {
        ArgumentNullException.ThrowIfNull(encryptedData);
        ArgumentNullException.ThrowIfNull(key);
        using Aes aes = Aes.Create();
        aes.Key = key;
        ReadOnlySpan<byte> cipher = encryptedData;
        ReadOnlySpan<byte> vector;
        if (iv != null)
        {
            vector = iv;
        }
        else
        {
            if (encryptedData.Length < c_blockBytes)
            {
                throw new CryptographicException(
                    $"The encrypted data holds {encryptedData.Length} bytes, fewer than its {c_blockBytes}-byte vector.");
            }
            vector = cipher.Slice(0, c_blockBytes);
            cipher = cipher.Slice(c_blockBytes);
        }
        byte[] plain = aes.DecryptCbc(cipher, vector, PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }
}
