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
