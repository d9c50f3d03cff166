using System;
using System.IO;
using System.Net;
using System.Threading;
using System.Threading.Tasks;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using Korvel.Framework;

namespace Korvel.Backends.S3;

/// <summary>
/// Objects in one bucket of any S3-compatible store, under an optional prefix. Each object goes up in one request
/// with its Content-MD5, so the store refuses bytes damaged on the way; uploads are never chunk-signed and checksums
/// are sent only where a request requires them, which keeps the stored bytes exactly the ones given on stores that
/// would otherwise keep the chunk signatures.
/// </summary>
public sealed class S3ObjectStore : IObjectStore, IDisposable
{
    private readonly AmazonS3Client m_client;
    private readonly string m_bucket;
    private readonly string m_prefix;

    /// <param name="serviceUrl">The store's address, such as http://127.0.0.1:59000.</param>
    /// <param name="prefix">A folder in the bucket that every name is placed under; empty for none.</param>
    public S3ObjectStore(string serviceUrl, string bucket, string accessKey, string secretKey, string prefix = "", string region = "us-east-1")
    {
        ArgumentException.ThrowIfNullOrEmpty(serviceUrl);
        ArgumentException.ThrowIfNullOrEmpty(bucket);
        AmazonS3Config config = new AmazonS3Config
        {
            ServiceURL = serviceUrl,
            ForcePathStyle = true,
            AuthenticationRegion = region,
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
            MaxErrorRetry = 2,
        };
        m_client = new AmazonS3Client(new BasicAWSCredentials(accessKey, secretKey), config);
        m_bucket = bucket;
        m_prefix = string.IsNullOrEmpty(prefix) ? "" : StorageKey.Check(prefix) + "/";
    }

    public async Task PutAsync(string key, ReadOnlyMemory<byte> data, CancellationToken cancellation = default)
    {
        byte[] bytes = data.ToArray();
        PutObjectRequest request = new PutObjectRequest
        {
            BucketName = m_bucket,
            Key = NameOf(key),
            InputStream = new MemoryStream(bytes, writable: false),
            AutoCloseStream = true,
            UseChunkEncoding = false,
            MD5Digest = Convert.ToBase64String(bytes.ComputeMD5Hash()),
            ContentType = "application/octet-stream",
        };
        await m_client.PutObjectAsync(request, cancellation).ConfigureAwait(false);
    }

    public async Task<byte[]> GetAsync(string key, CancellationToken cancellation = default)
    {
        try
        {
            using GetObjectResponse response = await m_client.GetObjectAsync(m_bucket, NameOf(key), cancellation).ConfigureAwait(false);
            using MemoryStream copy = new MemoryStream(response.ContentLength > 0 ? (int)response.ContentLength : 0);
            await response.ResponseStream.CopyToAsync(copy, cancellation).ConfigureAwait(false);
            return copy.ToArray();
        }
        catch (AmazonS3Exception exception) when (exception.StatusCode == HttpStatusCode.NotFound)
        {
            throw new ObjectNotFoundException(CloudStorageManager.c_errorObjectNotFound, exception);
        }
    }

    public async Task<bool> ExistsAsync(string key, CancellationToken cancellation = default)
    {
        try
        {
            await m_client.GetObjectMetadataAsync(m_bucket, NameOf(key), cancellation).ConfigureAwait(false);
            return true;
        }
        catch (AmazonS3Exception exception) when (exception.StatusCode == HttpStatusCode.NotFound)
        {
            return false;
        }
    }

    public async Task DeleteAsync(string key, CancellationToken cancellation = default) =>
        await m_client.DeleteObjectAsync(m_bucket, NameOf(key), cancellation).ConfigureAwait(false);

    public void Dispose() => m_client.Dispose();

    private string NameOf(string key) => m_prefix + StorageKey.Check(key);
}
