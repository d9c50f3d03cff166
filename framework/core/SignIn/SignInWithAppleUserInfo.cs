/*
 * Holds five optional texts describing a signed-in account and moves them to and from stored form.
 * Serialize builds a dictionary, WriteJson streams the same members straight into a
 * RecordJsonWriter, and Deserialize refills the fields from a map. The fields change only through
 * the constructor or Deserialize.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>The account of the last sign-in through the phone maker's sign-in service; the game never signs in.</summary>
public sealed class SignInWithAppleUserInfo : IJsonWritableData
{
    /// <summary>
    /// These names are the stored format, shared by both writers and the reader; renaming one
    /// leaves values saved under the old name unread.
    /// </summary>
    public const string c_userIDKey = "userID";
    public const string c_emailKey = "email";
    public const string c_displayNameKey = "displayName";
    public const string c_idTokenKey = "idToken";
    public const string c_rawNonceKey = "rawNonce";

    private string? m_userID;
    private string? m_email;
    private string? m_displayName;
    private string? m_idToken;
    private string? m_rawNonce;

    /// <summary>
    /// Leaves every field null; generic readers with a new() constraint need it before calling
    /// Deserialize.
    /// </summary>
    public SignInWithAppleUserInfo()
    {
    }

    public SignInWithAppleUserInfo(string? userID, string? email, string? displayName, string? idToken, string? rawNonce)
    {
        m_userID = userID;
        m_email = email;
        m_displayName = displayName;
        m_idToken = idToken;
        m_rawNonce = rawNonce;
    }

    public string? userID => m_userID;

    public string? email => m_email;

    public string? displayName => m_displayName;

    public string? idToken => m_idToken;

    public string? rawNonce => m_rawNonce;

    public object? Serialize() => new Dictionary<string, object?>
    {
        [c_userIDKey] = m_userID,
        [c_emailKey] = m_email,
        [c_displayNameKey] = m_displayName,
        [c_idTokenKey] = m_idToken,
        [c_rawNonceKey] = m_rawNonce,
    };

    /// <summary>
    /// Keep names and order matching Serialize, so both routes give the same JSON. A null field is
    /// written as null, not left out.
    /// </summary>
    public void WriteJson(RecordJsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString(c_userIDKey, m_userID);
        writer.WriteString(c_emailKey, m_email);
        writer.WriteString(c_displayNameKey, m_displayName);
        writer.WriteString(c_idTokenKey, m_idToken);
        writer.WriteString(c_rawNonceKey, m_rawNonce);
        writer.WriteEndObject();
    }

    public void Deserialize(object? data)
    {
        // Data that is not a map becomes an empty one, so earlier values are cleared to null
        // rather than kept.
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        m_userID = map.GetString(c_userIDKey, null);
        m_email = map.GetString(c_emailKey, null);
        m_displayName = map.GetString(c_displayNameKey, null);
        m_idToken = map.GetString(c_idTokenKey, null);
        m_rawNonce = map.GetString(c_rawNonceKey, null);
    }
}
