/*
 * Keeps a player record in memory and moves it to and from an encrypted JSON file. The constructor
 * builds the paths and loads, so an unreadable save makes construction throw. Save writes the file
 * and puts its key in the platform's secure keys, where Load looks it up under the same name.
 */
using System;
using System.IO;
using Engine;

namespace Korvel.Framework;

/// <summary>The player's record in an encrypted file of the persistent-data folder.</summary>
public sealed class UserDataManager<T>
    where T : IUserData, ISerializableData, new()
{
    private readonly string m_relativePath;
    private readonly string m_filePath;
    private readonly string m_keyName;
    private readonly IPlatform m_platform;
    private T m_data = new T();

    public UserDataManager(string directory, bool encrypt, string fileNameWithoutExtension)
    {
        // The flag changes nothing: Save encrypts either way.
        _ = encrypt;
        m_platform = Scene.Active.Platform;
        // Plain concatenation, so the directory brings its own separator: "saves/" and "user" give
        // "saves/user.bin".
        m_relativePath = directory + fileNameWithoutExtension + ".bin";
        m_filePath = Path.Combine(m_platform.Folders.PersistentDataPath, m_relativePath);
        m_keyName = "[" + m_relativePath + "].encryptionKey";
        Load();
    }

    public T data => m_data;

    public void Load()
    {
        if (!File.Exists(m_filePath))
        {
            // No file means nothing was saved yet, so the record starts from defaults instead of
            // failing.
            m_data = new T();
            return;
        }

        try
        {
            byte[] bytes = File.ReadAllBytes(m_filePath);
            // Thrown inside the try, so a missing key reaches the caller wrapped with the save's
            // path, like a failed decryption or parse.
            string key = m_platform.SecureKeys.Get(m_keyName) ?? throw new InvalidDataException("no key");
            string json = bytes.Decrypt(Convert.FromBase64String(key), null);
            m_data = Json.ToSerializableData<T>(json);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            throw new InvalidDataException(m_relativePath + ": the save could not be read (" + exception.Message + ")", exception);
        }
    }

    public void Save()
    {
        string json = Json.ToJson(m_data.Serialize(), false);
        // Encrypt hands out a key on each save; it must be stored because Load can decrypt these
        // bytes only with it.
        byte[] bytes = json.Encrypt(out byte[] key, out _, true);
        // WriteAllBytes does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(m_filePath)!);
        m_platform.SecureKeys.Set(m_keyName, Convert.ToBase64String(key));
        File.WriteAllBytes(m_filePath, bytes);
    }
}
