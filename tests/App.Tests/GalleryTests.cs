using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine;
using Gallery;
using Xunit;

namespace App.Tests;

/// <summary>The framework gallery on the headless host: every registered page opens, runs and closes cleanly, and the tour's expectations hold.</summary>
public sealed class GalleryTests : IClassFixture<SamplePacks>, IDisposable
{
    private readonly SamplePacks m_packs;
    private readonly string m_appData = Path.Combine(Path.GetTempPath(), "gallery-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> m_problems = new();

    public GalleryTests(SamplePacks packs)
    {
        m_packs = packs;
        string config = Path.Combine(m_appData, Gallery.Pages.LocalizationPage.ConfigPath);
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.Copy(Path.Combine(RepositoryRoot, "data", Gallery.Pages.LocalizationPage.ConfigPath), config);
    }

    public static string RepositoryRoot { get; } = Path.GetDirectoryName(PackBuilder.PackBuild.FindDataDirectory())!;

    public void Dispose()
    {
        if (Directory.Exists(m_appData))
        {
            Directory.Delete(m_appData, recursive: true);
        }
    }

    /// <remarks>Each page is visited twice: a second visit must find it as new as the first.</remarks>
    [Fact]
    public void EveryPageOpensRunsAndClosesWithoutAnError()
    {
        HeadlessHost host = MakeHost(out GalleryBrowser browser);
        try
        {
            Assert.Equal(GalleryPages.All.Count, browser.Pages.Count);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (GalleryPage page in browser.Pages)
            {
                Assert.True(names.Add(page.Name), $"two pages are named '{page.Name}'");
            }

            for (int visit = 0; visit < 2; visit++)
            {
                for (int i = 0; i < browser.Pages.Count; i++)
                {
                    GalleryPage page = browser.Pages[i];
                    TurnIndexTo(host, browser, i / GalleryBrowser.TilesPerIndexPage);
                    host.Click(page.Name);
                    host.RunFor(0.5f);
                    Assert.Equal(page.GetType(), browser.OpenPage?.GetType());
                    Assert.Equal(page.Name, ScriptState(host)["gallery"]!["page"]!.GetValue<string>());
                    host.PressKey(Key.Escape);
                    host.Step();
                    Assert.Null(browser.OpenPage);
                }
            }

            // The page's own objects go with it: after every visit only the browser's canvas is left at the root.
            Assert.Single(host.Scene.Roots);
        }
        finally
        {
            host.Quit();
        }

        Assert.Empty(m_problems);
    }

    [Fact]
    public void TheGalleryTourExpectationsHoldHeadless()
    {
        HeadlessHost host = MakeHost(out _);
        var output = new StringWriter();
        try
        {
            // Pictures need the window; every other line runs as written.
            var script = new StringBuilder();
            foreach (string line in File.ReadAllLines(Path.Combine(RepositoryRoot, TourScript)))
            {
                script.AppendLine(line.TrimStart().StartsWith("screenshot ", StringComparison.Ordinal) ? "# " + line : line);
            }

            new ScriptRunner(host, output).Run(script.ToString(), TourScript);
        }
        catch (ScriptException exception)
        {
            Assert.Fail(exception.Message + "\nStates seen:\n" + output);
        }
        finally
        {
            host.Quit();
        }

        Assert.Empty(m_problems);
    }

    /// <summary>Turns the index with its arrow until it shows <paramref name="indexPage"/>.</summary>
    private static void TurnIndexTo(HeadlessHost host, GalleryBrowser browser, int indexPage)
    {
        for (int turn = 0; browser.IndexPage != indexPage && turn < browser.IndexPageCount; turn++)
        {
            host.Click("IndexNext");
        }

        Assert.Equal(indexPage, browser.IndexPage);
    }

    public const string TourScript = "data/scripts/gallery-tour.script";

    private static System.Text.Json.Nodes.JsonObject ScriptState(HeadlessHost host) => new ScriptRunner(host, TextWriter.Null).CollectState();

    private HeadlessHost MakeHost(out GalleryBrowser browser)
    {
        var host = new HeadlessHost(new HostOptions
        {
            Seed = 1,
            RethrowExceptions = false,
            Platform = new PlatformOptions
            {
                StreamingAssetsDirectory = m_packs.Folder,
                AppDataDirectory = m_appData,
                DataDirectory = Path.Combine(m_appData, "save"),
                Language = DeviceLanguage.English,
            },
        });
        host.Log.MessageLogged += (message, stackTrace, kind) =>
        {
            if (kind is LogKind.Error or LogKind.Exception or LogKind.Assert)
            {
                m_problems.Add($"{kind}: {message}\n{stackTrace}");
            }
        };
        browser = GalleryBoot.Start(host.Scene);
        host.Step();
        return host;
    }
}
