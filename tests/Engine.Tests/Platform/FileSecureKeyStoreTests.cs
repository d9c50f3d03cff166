/*
 * Checks that a batch of changes to a FileSecureKeyStore reaches its file, by writing through one
 * store and reading through a second one opened on the same path.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class FileSecureKeyStoreTests
{
    [Fact]
    public void SeveralKeysSetAndRemovedTogetherAreWhatTheFileHoldsAfterwards()
    {
        string folder = Path.Combine(Path.GetTempPath(), "keys-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "secure-keys.json");
        try
        {
            var store = new FileSecureKeyStore(file);
            store.Set("kept", "1");
            store.Set("replaced", "old");
            store.Set("removed", "gone");

            // A null value removes its key, a known key is overwritten, and "kept", which the
            // batch does not mention, must survive.
            store.SetMany(new KeyValuePair<string, string?>[] { new("replaced", "new"), new("removed", null), new("added", "2") });

            // A new instance has only the file to read from, so values held just in the first
            // store's memory would not pass.
            var reopened = new FileSecureKeyStore(file);
            Assert.Equal("1", reopened.Get("kept"));
            Assert.Equal("new", reopened.Get("replaced"));
            Assert.Null(reopened.Get("removed"));
            Assert.Equal("2", reopened.Get("added"));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
