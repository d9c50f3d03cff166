using System;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Korvel.Server;

/// <summary>
/// Signed player tokens: "playerId.expiry.signature", the signature an HMAC-SHA256 of the first two parts
/// with the server's key, so a token names its player and cannot be forged or stretched.
/// </summary>
public sealed class PlayerTokens
{
    private readonly byte[] m_key;
    private readonly TimeSpan m_lifetime;
    private readonly Func<DateTimeOffset> m_now;

    /// <exception cref="ArgumentException">The key is shorter than 32 bytes.</exception>
    public PlayerTokens(byte[] key, TimeSpan lifetime, Func<DateTimeOffset>? now = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < 32)
        {
            throw new ArgumentException("A signing key needs at least 32 bytes.", nameof(key));
        }
        m_key = (byte[])key.Clone();
        m_lifetime = lifetime;
        m_now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string Issue(string playerId)
    {
        string body = playerId + "." + m_now().Add(m_lifetime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return body + "." + Sign(body);
    }

    /// <summary>The player a valid, unexpired token names, or nothing.</summary>
    public string? Validate(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }
        int last = token.LastIndexOf('.');
        int first = last > 0 ? token.LastIndexOf('.', last - 1) : -1;
        if (first <= 0)
        {
            return null;
        }
        string body = token.Substring(0, last);
        byte[] expected = Encoding.ASCII.GetBytes(Sign(body));
        byte[] given = Encoding.ASCII.GetBytes(token.Substring(last + 1));
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            return null;
        }
        if (!long.TryParse(token.AsSpan(first + 1, last - first - 1), NumberStyles.None, CultureInfo.InvariantCulture, out long expiry)
            || expiry < m_now().ToUnixTimeSeconds())
        {
            return null;
        }
        return token.Substring(0, first);
    }

    private string Sign(string body) =>
        Convert.ToBase64String(HMACSHA256.HashData(m_key, Encoding.UTF8.GetBytes(body))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
