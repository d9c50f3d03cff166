/*
 * Checks encryption by round trip, by output layout and against a fixed cipher text. The string
 * form of Encrypt hands its key and vector back through out parameters, and Decrypt then gets the
 * vector, or null when it stands in the first 16 bytes. The buffer form takes key and vector from
 * the caller and writes the vector in front of the cipher text.
 */
using System;
using System.Security.Cryptography;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class EncryptionTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("{\"numberOfSpins\":12}", true)]
    [InlineData("{\"numberOfSpins\":12}", false)]
    [InlineData("exactly sixteen!", true)]
    [InlineData("Grüße ✓ and a longer text that spans several cipher blocks", false)]
    public void EncryptedTextDecryptsBack(string text, bool includeIV)
    {
        byte[] encrypted = text.Encrypt(out byte[] key, out byte[] iv, includeIV);

        Assert.Equal(32, key.Length);
        Assert.Equal(16, iv.Length);
        Assert.Equal(0, encrypted.Length % 16);
        // Padding adds 1 to 16 bytes, so text that ends on a block boundary gains a whole block: 0
        // bytes give 16, "exactly sixteen!" gives 32.
        int cipherLength = (text.Encode().Length / 16 + 1) * 16;
        Assert.Equal(includeIV ? 16 + cipherLength : cipherLength, encrypted.Length);
        if (includeIV)
        {
            Assert.Equal(iv, encrypted[..16]);
            Assert.Equal(text, encrypted.Decrypt(key, null));
        }
        else
        {
            Assert.Equal(text, encrypted.Decrypt(key, iv));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("exactly sixteen!")]
    [InlineData("Grüße ✓ and a longer text that spans several cipher blocks")]
    public void BytesEncryptedIntoABufferReadAsTheTextForm(string text)
    {
        byte[] plain = text.Encode();
        byte[] key = RandomNumberGenerator.GetBytes(32);
        byte[] iv = RandomNumberGenerator.GetBytes(16);
        // Larger than needed, as a reused buffer is.
        byte[] buffer = new byte[EncryptionExtensions.GetEncryptedLength(plain.Length) + 40];

        int length = EncryptionExtensions.Encrypt(plain, key, iv, buffer);

        // One block for the vector on top of the padded text: 16 plain bytes give (1 + 2) * 16 =
        // 48.
        Assert.Equal((text.Encode().Length / 16 + 2) * 16, length);
        Assert.Equal(iv, buffer[..16]);
        // Only the written part is passed on; the spare bytes behind it would be taken for cipher
        // text.
        Assert.Equal(text, buffer[..length].Decrypt(key, null));
        Assert.Throws<ArgumentException>(() => EncryptionExtensions.Encrypt(plain, key, iv, new byte[length - 1]));

        // An instance kept between encryptions takes each one's key: the same bytes as a fresh one.
        using Aes kept = Aes.Create();
        byte[] other = new byte[buffer.Length];
        // Leaves a different key in the kept instance, so the next call matches only if it sets
        // its own.
        kept.Encrypt(plain, RandomNumberGenerator.GetBytes(32), iv, other);
        Assert.Equal(length, kept.Encrypt(plain, key, iv, other));
        Assert.Equal(buffer[..length], other[..length]);
    }

    [Fact]
    public void TwoEncryptionsOfOneTextDiffer()
    {
        byte[] first = "same text".Encrypt(out byte[] firstKey, out byte[] firstIv, true);
        byte[] second = "same text".Encrypt(out byte[] secondKey, out byte[] secondIv, true);

        Assert.NotEqual(first, second);
        Assert.NotEqual(firstKey, secondKey);
        Assert.NotEqual(firstIv, secondIv);
    }

    [Fact]
    public void AWrongKeyDoesNotGiveTheText()
    {
        byte[] encrypted = "secret record".Encrypt(out byte[] key, out _, true);
        "other".Encrypt(out byte[] otherKey, out _, true);

        // Stays null when decryption throws, which also satisfies the comparison below.
        string? result = null;
        try
        {
            result = encrypted.Decrypt(otherKey, null);
        }
        catch (CryptographicException)
        {
            // Bad padding is the usual outcome; a lucky padding still yields garbage.
        }

        Assert.NotEqual("secret record", result);
        // 20 bytes are no AES key size (16, 24 or 32), so this fails before any padding is looked
        // at.
        Assert.Throws<CryptographicException>(() => encrypted.Decrypt(key[..20], null));
    }

    [Fact]
    public void DecryptsStandardCbcCipherText()
    {
        // Produced independently: AES-256-CBC, PKCS#7, key 00..1f, vector a0..af.
        byte[] key = new byte[32];
        byte[] iv = new byte[16];
        for (int i = 0; i < 32; i++)
        {
            key[i] = (byte)i;
        }
        for (int i = 0; i < 16; i++)
        {
            iv[i] = (byte)(0xa0 + i);
        }
        byte[] cipher = Convert.FromBase64String("35HAv3ltKQZlu9f0xFpXhSue4vKQdRPSfDjUABZD1A4=");

        Assert.Equal("Hello, vault ✓", cipher.Decrypt(key, iv));

        // The same cipher text with its vector in front must read alike when null is passed for
        // the vector.
        byte[] withVector = new byte[16 + cipher.Length];
        iv.CopyTo(withVector, 0);
        cipher.CopyTo(withVector, 16);
        Assert.Equal("Hello, vault ✓", withVector.Decrypt(key, null));
    }
}
