using System;
using System.Security.Cryptography;

namespace Korvel.Framework;

/// <summary>New child keys: the time in milliseconds, then 72 random bits, so keys sort by creation and never collide in practice.</summary>
public static class PushKeys
{
    private const string c_alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    /// <summary>A new key of 20 characters from an alphabet that sorts in the same order as its byte values.</summary>
    public static string Next()
    {
        Span<char> key = stackalloc char[20];
        long time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int i = 7; i >= 0; i--)
        {
            key[i] = c_alphabet[(int)(time % 64)];
            time /= 64;
        }
        Span<byte> random = stackalloc byte[12];
        RandomNumberGenerator.Fill(random);
        for (int i = 0; i < 12; i++)
        {
            key[8 + i] = c_alphabet[random[i] & 63];
        }
        return new string(key);
    }
}
