using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

/// <summary>The gallery's tour in the window: every page is visited, poked and drawn, each picture different from the others.</summary>
[Collection(WindowCollection.Name)]
public class GalleryWindowTests
{
    private const string c_tourScript = "data/scripts/gallery-tour.script";

    [WindowFact]
    public void TheGalleryTourPassesInTheWindowAndShootsEveryPage()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "gallery");
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, recursive: true);
        }

        string scriptPath = Path.Combine(FirstSession.RepositoryRoot, c_tourScript);
        using var session = new FirstSession();
        using (var host = new DesktopHost(session.HostOptions(), new DesktopWindowOptions { Title = "Gallery", Audio = false }))
        {
            session.Watch(host.Log);
            host.Open();
            host.ScreenshotDirectory = shots;
            Gallery.GalleryBoot.Start(host.Scene);
            session.Run(host, File.ReadAllText(scriptPath), c_tourScript);
            host.Close();
        }

        Assert.Empty(session.Problems);
        var seen = new Dictionary<string, string>();
        var names = new List<string>();
        foreach (string line in File.ReadAllLines(scriptPath))
        {
            if (FirstSession.IsScreenshot(line))
            {
                names.Add(line.Trim()["screenshot ".Length..].Trim());
            }
        }

        // Each page of the index and one picture per page.
        int pages = Gallery.GalleryPages.All.Count;
        int indexPages = (pages + Gallery.GalleryBrowser.TilesPerIndexPage - 1) / Gallery.GalleryBrowser.TilesPerIndexPage;
        Assert.Equal(pages + indexPages, names.Count);
        foreach (string name in names)
        {
            string path = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(path), $"{path} was not written");
            string hash = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
            Assert.False(seen.TryGetValue(hash, out string? twin), $"'{name}' is the same picture as '{twin}'");
            seen.Add(hash, name);
        }
    }
}
