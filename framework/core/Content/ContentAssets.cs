using System;

namespace Korvel.Framework;

/// <summary>
/// The one asset file of each piece of user content, in cloud storage at the storage path + "/" + the piece's id +
/// "/" + asset name + "." + extension. The id must be a plain key (no "/", no ".."), so an asset never lands
/// outside the content's folder.
/// </summary>
/// <remarks>Called on the game's thread; callbacks come back there. Removing a piece's record leaves its asset; <see cref="DeleteAsset"/> removes it.</remarks>
public class UserGeneratedContentAssets
{
    private readonly ICloudStorageManager m_cloudStorageManager;
    private readonly string m_storageBasePath;
    private readonly string m_assetFileName;

    public UserGeneratedContentAssets(ICloudStorageManager cloudStorageManager, string storageBasePath, string assetName, string assetExtension)
    {
        ArgumentNullException.ThrowIfNull(cloudStorageManager);
        m_cloudStorageManager = cloudStorageManager;
        m_storageBasePath = StorageKey.Check(storageBasePath);
        m_assetFileName = assetName + "." + assetExtension;
        if (m_assetFileName.Contains('/', StringComparison.Ordinal) || !StorageKey.IsValid(m_assetFileName))
        {
            throw new ArgumentException($"\"{m_assetFileName}\" is not a file name", nameof(assetName));
        }
    }

    /// <exception cref="ArgumentException">The piece has no id yet, or one that is not a plain key.</exception>
    public string GetAssetPath(UserGeneratedContentData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return StorageKey.Combine(m_storageBasePath, DatabasePath.CheckId(data.id) + "/" + m_assetFileName);
    }

    public void UploadAsset(UserGeneratedContentData data, byte[] assetData, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback) =>
        m_cloudStorageManager.Upload(GetAssetPath(data), assetData, completeCallback, errorCallback, updateCallback);

    public void DownloadAsset(UserGeneratedContentData data, Action<byte[]> completeCallback, Action<string> errorCallback, Action<float>? updateCallback) =>
        m_cloudStorageManager.Download(GetAssetPath(data), completeCallback, errorCallback, updateCallback);

    public void DeleteAsset(UserGeneratedContentData data, Action completeCallback, Action<string> errorCallback) =>
        m_cloudStorageManager.Delete(GetAssetPath(data), completeCallback, errorCallback);
}

/// <summary>
/// A content creator's profile picture, at the storage folder + "/" + creator id + "/" + file name. Once it is
/// uploaded its path is written to the creator's record too, so other players who load the account find it.
/// </summary>
public class ContentCreatorPictures
{
    private readonly IContentCreatorManager m_creators;
    private readonly ServerDatabaseManager m_serverDatabaseManager;
    private readonly string m_databaseContentCreatorBasePath;
    private readonly ICloudStorageManager m_cloudStorageManager;
    private readonly string m_cloudStorageContentCreatorBasePath;
    private readonly string m_profilePictureFilePath;

    public ContentCreatorPictures(IContentCreatorManager creators, ServerDatabaseManager serverDatabaseManager, string databaseContentCreatorBasePath,
        ICloudStorageManager cloudStorageManager, string cloudStorageContentCreatorBasePath, string profilePictureFilePath)
    {
        ArgumentNullException.ThrowIfNull(creators);
        ArgumentNullException.ThrowIfNull(serverDatabaseManager);
        ArgumentNullException.ThrowIfNull(cloudStorageManager);
        m_creators = creators;
        m_serverDatabaseManager = serverDatabaseManager;
        m_databaseContentCreatorBasePath = DatabasePath.Check(databaseContentCreatorBasePath);
        m_cloudStorageManager = cloudStorageManager;
        m_cloudStorageContentCreatorBasePath = StorageKey.Check(cloudStorageContentCreatorBasePath);
        m_profilePictureFilePath = StorageKey.Check(profilePictureFilePath);
    }

    /// <summary>Uploads the picture, then records its path in the account; without a loaded account, "data is null".</summary>
    public void EditProfilePicture(byte[] data, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (m_creators.GetData() is not { } creator)
        {
            errorCallback(ContentCreatorManager.c_dataIsNull);
            return;
        }
        string path = PathOf(creator);
        m_cloudStorageManager.Upload(path, data, () =>
            m_serverDatabaseManager.SetValueAsync(path, DatabasePath.Combine(m_databaseContentCreatorBasePath, creator.id) + "/profilePicturePath", () =>
            {
                creator.profilePicturePath = path;
                completeCallback();
            }, errorCallback), errorCallback, null);
    }

    /// <summary>The picture's bytes; without a loaded account, "data is null".</summary>
    public void DownloadProfilePicture(Action<byte[]> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (m_creators.GetData() is not { } creator)
        {
            errorCallback(ContentCreatorManager.c_dataIsNull);
            return;
        }
        m_cloudStorageManager.Download(PathOf(creator), completeCallback, errorCallback, null);
    }

    private string PathOf(ContentCreatorData creator) =>
        StorageKey.Combine(m_cloudStorageContentCreatorBasePath, DatabasePath.CheckId(creator.id) + "/" + m_profilePictureFilePath);
}
