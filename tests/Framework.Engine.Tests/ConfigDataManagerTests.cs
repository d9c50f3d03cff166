/*
 * Checks how ConfigDataManager reads its JSON file, reports faults and takes in fetched values. A
 * host has to be created first, because its platform options decide which folder the relative path
 * is looked up in and whether the file is read directly or, on Android, by a request. Loading
 * happens in the constructor, so a bad file throws there. RemoteSource stands in for the fetching
 * side and lets a test raise the fetch event by hand.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

public sealed class ConfigDataManagerTests
{
    private const string c_path = "Application/Data/Config/ConfigData.json";

    /// <summary>
    /// Null content creates the folders but no file, which is the missing-file case; an empty
    /// string creates an empty file. Callers may ignore the returned host, as creating it is what
    /// sets the folder.
    /// </summary>
    private static HeadlessHost HostWith(string? content)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Application/Data/Config"));
        if (content is not null)
        {
            File.WriteAllText(Path.Combine(folder, c_path), content);
        }

        return new HeadlessHost(new HostOptions { Platform = new PlatformOptions { AppDataDirectory = folder } });
    }

    /// <summary>
    /// The truncated object has an empty fault, so for that row just the path and the colon are
    /// checked and the parser's wording is left open.
    /// </summary>
    [Theory]
    [InlineData(null, "the file is missing")]
    [InlineData("{\"slots\": [1, 2", "")]
    [InlineData("[1, 2]", "expected an object (the configuration), found a list")]
    [InlineData("{\"slots\": 5}", "'slots' must be an object")]
    [InlineData("{\"slots\": {}} {}", "text after the JSON value")]
    [InlineData("", "Unknown JSON type while parsing.")]
    public void AFileThatCannotBeReadFailsWithItsPathAndTheFault(string? content, string fault)
    {
        HostWith(content);

        ConfigDataException error = Assert.Throws<ConfigDataException>(() => new ConfigDataManager<Settings>(c_path, "applicationData", null));

        Assert.StartsWith(c_path + ": " + fault, error.Message);
    }

    /// <summary>
    /// An absent file gives the message that an empty one gives on the desktop, not "the file is
    /// missing".
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "Unknown JSON type while parsing.")]
    public void OnAndroidTheFileIsReadFromTheStreamingAssetsByARequest(bool present, string? fault)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cfga-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Application/Data/Config"));
        if (present)
        {
            // The line breaks and spaces around the object must be accepted, although other text
            // after the value is a fault.
            File.WriteAllText(Path.Combine(folder, c_path), "\n  {\"slots\": {\"payLines\": []}}  \n");
        }

        _ = new HeadlessHost(new HostOptions { Platform = new PlatformOptions { Platform = RuntimePlatform.Android, StreamingAssetsDirectory = folder } });

        if (fault is null)
        {
            Assert.True(new ConfigDataManager<Settings>(c_path, "applicationData", null).data.slots!.ContainsKey("payLines"));
        }
        else
        {
            Assert.StartsWith(c_path + ": " + fault, Assert.Throws<ConfigDataException>(() => new ConfigDataManager<Settings>(c_path, "applicationData", null)).Message);
        }
    }

    [Fact]
    public void FetchedConfigurationOverlaysOnlyUnderItsKeyAndTheStoreLetsGoOfTheSource()
    {
        HostWith("{\"slots\": {\"payLines\": []}}");
        var source = new RemoteSource();
        var store = new ConfigDataManager<Settings>(c_path, "applicationData", source);
        Assert.True(store.data.slots!.ContainsKey("payLines"));

        // Values under a key other than "applicationData" must leave the loaded data as it was.
        source.Raise(new Dictionary<string, object?> { ["other"] = new Dictionary<string, object?>() });
        Assert.True(store.data.slots!.ContainsKey("payLines"));

        source.Raise(new Dictionary<string, object?> { ["applicationData"] = new Dictionary<string, object?> { ["slots"] = new Dictionary<string, object?> { ["x"] = 1 } } });
        // The fetched slots replace the loaded ones instead of merging with them: x is the sole
        // key and payLines is gone.
        Assert.Equal(new[] { "x" }, store.data.slots!.Keys);

        store.Dispose();
        // A delegate becomes null once its last handler is removed, so null shows that Dispose
        // unsubscribed the store.
        Assert.Null(source.Subscribers);
    }

    private sealed class RemoteSource : IRemoteConfigDataManager
    {
        public Action<Dictionary<string, object?>>? Subscribers { get; private set; }

        /// <summary>
        /// Written with explicit accessors so that the handlers are kept in Subscribers, where a
        /// test can look at them.
        /// </summary>
        public event Action<Dictionary<string, object?>> OnFetchDataCompleteEvent
        {
            add => Subscribers += value;
            remove => Subscribers -= value;
        }

        public void Raise(Dictionary<string, object?> values) => Subscribers?.Invoke(values);

        public void SetDefaultValues(Dictionary<string, object?> defaultValues)
        {
        }

        public void AddDefaultValue(string key, object? value, bool set)
        {
        }

        public void FetchData(TimeSpan cacheExpiration)
        {
        }

        public object? GetValue(string key) => null;
    }
}
