/*
 * Writes small asset packs to disk, opens them and checks what loading by name returns. Most tests
 * build a dictionary of entry names and bytes, pass it through OpenPack and call Load with a type.
 * The rules they hold in place are that names ignore case, answers are cached, and absent or bad
 * assets come back as null, whereas a pack that cannot be opened throws. Later tests deal with
 * timing: when a picture's bytes are read, and what remains after the pack is unloaded.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using TestFixtures;
using Xunit;

namespace Engine.Tests.Assets;

public sealed class AssetPackTests
{
    private const string CoinPng = "assets/application/textures/coin.png";

    /// <summary>
    /// Without a log the pack has none of its own to report to, which one test below relies on.
    /// </summary>
    private static AssetPack OpenPack(Dictionary<string, byte[]> entries, EngineLog? log = null) =>
        AssetPack.Open(TestMedia.WritePack(entries), log);

    [Theory]
    [InlineData("Assets/Application/Textures/Coin.png")]
    [InlineData("ASSETS/APPLICATION/TEXTURES/COIN.PNG")]
    [InlineData(CoinPng)]
    public void FindsTexturesByAnyCaseAndReadsTheirSize(string name)
    {
        using AssetPack pack = OpenPack(new() { [CoinPng] = TestMedia.Png(64, 32) });

        Texture? texture = pack.Load<Texture>(name);

        Assert.NotNull(texture);
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        // The asset carries the entry's own name, not the spelling it was asked for by.
        Assert.Equal(CoinPng, texture.Name);
        Assert.True(pack.Contains(name));
    }

    [Fact]
    public void AnswersAreCachedByNameAndType()
    {
        using AssetPack pack = OpenPack(new() { [CoinPng] = TestMedia.Png(8, 8) });

        Texture? texture = pack.Load<Texture>(CoinPng);
        Sprite? sprite = pack.Load<Sprite>("Assets/Application/Textures/COIN.png");

        Assert.Same(texture, pack.Load<Texture>(CoinPng.ToUpperInvariant()));
        Assert.Same(sprite, pack.Load<Sprite>(CoinPng));
        // Asking for the base type gives the very object cached for Texture, although a Sprite
        // exists under the same name.
        Assert.Same(texture, pack.Load<Asset>(CoinPng));
        Assert.NotNull(sprite);
        // The sprite wraps the cached texture, so a picture used both ways is not loaded twice.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Vector2(8, 8), sprite.Size);
        Assert.False(sprite.HasBorder);
    }

    [Theory]
    [InlineData("assets/missing.png")]
    [InlineData("assets/application/textures/coin")]
    public void AbsentAssetsAreNull(string name)
    {
        using AssetPack pack = OpenPack(new() { [CoinPng] = TestMedia.Png(8, 8) });

        Assert.Null(pack.Load<Texture>(name));
        // Asked twice so that a remembered miss must give the same answer as the first search. The
        // second row shows that a name without its extension does not match.
        Assert.Null(pack.Load<Texture>(name));
        Assert.False(pack.Contains(name));
    }

    [Fact]
    public void AnAssetAskedForAsAnotherTypeIsNull()
    {
        using AssetPack pack = OpenPack(new() { ["assets/data/notes.txt"] = TestMedia.Text("hello") });

        Assert.Null(pack.Load<Texture>("assets/data/notes.txt"));
        // The failed request as a Texture must not spoil the name for the type it really has.
        Assert.Equal("hello", pack.Load<TextAsset>("assets/data/notes.txt")?.Text);
    }

    [Fact]
    public void ASidecarGivesASpriteItsNineSliceBorders()
    {
        using AssetPack pack = OpenPack(new()
        {
            ["assets/ui/panel.png"] = TestMedia.Png(100, 50),
            ["assets/ui/panel.sprite.json"] = TestMedia.Text("{\"border\": [10, 4, 12, 6]}"),
        });

        Sprite? sprite = pack.Load<Sprite>("assets/ui/panel.png");

        Assert.NotNull(sprite);
        Assert.Equal(new Vector4(10, 4, 12, 6), sprite.Border);
    }

    [Theory]
    [InlineData("assets/textures/broken.png", "not a png at all")]
    [InlineData("assets/textures/short.png", "\u0089PNG")]
    [InlineData("assets/fonts/broken.ttf", "this is not a font file")]
    [InlineData("assets/audio/broken.wav", "RIFF....WAVEjunk")]
    [InlineData("assets/audio/broken.ogg", "OggS but nothing more")]
    [InlineData("assets/audio/main.mixer.json", "{\"groups\": 3}")]
    public void BadAssetsAreLoggedWithTheirNameAndLoadAsNull(string name, string content)
    {
        var log = new EngineLog { Output = null };
        var messages = new List<string>();
        log.MessageLogged += (condition, _, kind) => messages.Add($"{kind}: {condition}");
        using AssetPack pack = OpenPack(new() { [name] = TestMedia.Text(content) }, log);

        // Loaded as the base type, so the entry's ending alone decides how it is read. The second
        // call must return null without logging again, which Single below checks.
        Assert.Null(pack.Load<Asset>(name));
        Assert.Null(pack.Load<Asset>(name));

        string message = Assert.Single(messages);
        Assert.StartsWith("Error", message, StringComparison.Ordinal);
        Assert.Contains(name, message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadAssetIsReportedToTheActiveScenesLogWhenNoneIsGiven()
    {
        // Never passed to the pack: the message has to find its way to this host's log because
        // OpenPack is called without one.
        var host = new HeadlessHost();
        var messages = new List<string>();
        host.Log.Output = null;
        host.Log.MessageLogged += (condition, _, _) => messages.Add(condition);
        using AssetPack pack = OpenPack(new() { ["a/b.png"] = TestMedia.Text("xx") });

        Assert.Null(pack.Load<Sprite>("a/b.png"));

        Assert.Contains(messages, m => m.Contains("a/b.png", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadsEveryBuiltInKind()
    {
        using AssetPack pack = OpenPack(new()
        {
            ["fonts/main.ttf"] = [0, 1, 0, 0, 0, 12, 0, 0, 0, 0, 0, 0, 0, 0],
            ["audio/coin.wav"] = WavBytes.Silence(22050, 1, 16, 22050),
            ["audio/music.ogg"] = TestMedia.Ogg(44100, 2, 88200),
            ["audio/main.mixer.json"] = TestMedia.Text("{\"groups\": {\"Master\": {}}}"),
            ["data/config.json"] = TestMedia.Text("\uFEFF{\"a\": 1}"),
        });

        Assert.NotNull(pack.Load<Font>("fonts/main.ttf"));
        // Length is in seconds: 22050 samples at 22050 per second make 1, and 88200 at 44100 make
        // 2 for the music.
        Assert.Equal(1f, pack.Load<AudioClip>("audio/coin.wav")?.Length);
        Assert.Equal(2f, pack.Load<AudioClip>("audio/music.ogg")?.Length);
        Assert.Equal("Master", pack.Load<AudioMixer>("audio/main.mixer.json")?.Groups[0].Path);
        // The same entry also loads as plain text, so one name can serve two types.
        Assert.StartsWith("{", pack.Load<TextAsset>("audio/main.mixer.json")?.Text, StringComparison.Ordinal);
        // The byte order mark at the start of the entry is dropped; left in, it would be an
        // invisible first character that upsets a JSON parser.
        Assert.Equal("{\"a\": 1}", pack.Load<TextAsset>("data/config.json")?.Text);
        Assert.Equal(5, pack.Names.Count);
    }

    [Fact]
    public void UnloadMarksLoadedAssetsAndLaterLoadsAreNull()
    {
        AssetPack pack = OpenPack(new() { [CoinPng] = TestMedia.Png(8, 8) });
        Texture texture = pack.Load<Texture>(CoinPng)!;

        pack.Unload();

        Assert.True(texture.IsUnloaded);
        Assert.True(pack.IsUnloaded);
        // The texture was cached a moment ago, so this shows that unloading also ends answers from
        // the cache.
        Assert.Null(pack.Load<Texture>(CoinPng));
        Assert.False(pack.Contains(CoinPng));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APicturesBytesAreReadWhenFirstAskedForAndNoneOnceItsPackIsGone(bool unloadFirst)
    {
        byte[] png = PngWithData(4096);
        AssetPack pack = OpenPack(new() { [CoinPng] = png });
        // Loading is not meant to fetch the picture's bytes yet. If it did, the row that unloads
        // first would still get them below.
        Texture texture = pack.Load<Texture>(CoinPng)!;

        if (unloadFirst)
        {
            pack.Unload();
        }

        Assert.Equal(unloadFirst ? [] : png, texture.Encoded);
        pack.Unload();
        // Bytes fetched while the pack was open are kept by the texture, so unloading takes
        // nothing away from it; bytes never asked for stay empty.
        Assert.Equal(unloadFirst ? [] : png, texture.Encoded);
    }

    [Fact]
    public void APictureWhoseFileIsCutAfterItsHeaderWasReadHasNoBytesAndTheFaultIsLogged()
    {
        string path = TestMedia.WritePack(new Dictionary<string, byte[]> { [CoinPng] = PngWithData(4096) });
        var log = new EngineLog { Output = null };
        var messages = new List<string>();
        log.MessageLogged += (condition, _, kind) => messages.Add($"{kind}: {condition}");
        using AssetPack pack = AssetPack.Open(path, log);
        Texture texture = pack.Load<Texture>(CoinPng)!;

        // Shares reading and writing because the pack opened above may still hold the file.
        using (FileStream file = File.Open(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            // Cuts into the picture's data. The size was read during Load and stays correct, but
            // the bytes can no longer be fetched.
            file.SetLength(100);
        }

        Assert.Equal((64, 32), (texture.Width, texture.Height));
        // Nothing is reported until the bytes are asked for on the next line, so the error belongs
        // to that read and not to Load.
        Assert.Empty(messages);
        Assert.Empty(texture.Encoded);
        string message = Assert.Single(messages);
        Assert.StartsWith("Error", message, StringComparison.Ordinal);
        Assert.Contains(CoinPng, message, StringComparison.Ordinal);
    }

    // A PNG header followed by bytes that do not compress.
    private static byte[] PngWithData(int length)
    {
        byte[] png = TestMedia.Png(64, 32);
        var bytes = new byte[png.Length + length];
        png.CopyTo(bytes, 0);
        // A fixed seed gives the same bytes on each run. Since they do not compress, the entry
        // stays far longer than the 100 bytes the truncation test leaves.
        new Random(7).NextBytes(bytes.AsSpan(png.Length));
        return bytes;
    }

    [Fact]
    public void RegisteredLoadersGetTheBytesAndCanLoadOtherAssetsOfThePack()
    {
        // Registration is static and not undone here, so the ending is one that no other test in
        // this class uses. It must come before the entry is loaded.
        AssetLoaders.Register(".testref", typeof(TextAsset), context =>
        {
            string target = context.ReadText().Trim();
            // The loader asks its own pack for another asset while it is being loaded itself.
            // "A/Coin.PNG" finds a/coin.png, whose width of 5 ends up in the text.
            Texture? texture = context.Load<Texture>(target);
            return new TextAsset(context.Name, $"{target}={texture?.Width}");
        });
        using AssetPack pack = OpenPack(new()
        {
            ["a/ref.testref"] = TestMedia.Text("A/Coin.PNG"),
            ["a/coin.png"] = TestMedia.Png(5, 3),
        });

        Assert.Equal("A/Coin.PNG=5", pack.Load<TextAsset>("a/ref.testref")?.Text);
    }

    [Fact]
    public void AMissingFileIsAPackErrorNamingIt()
    {
        // Nothing is written into the new folder, so the path is certain to be missing.
        string path = Path.Combine(TestMedia.NewFolder(), "android_symbols.bundle");

        var error = Assert.Throws<AssetPackException>(() => AssetPack.Open(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Equal(path, error.PackPath);
    }

    [Theory]
    [InlineData("not a zip archive, just text")]
    [InlineData("PK\u0003\u0004 truncated")]
    public void ACorruptArchiveIsAPackErrorNamingTheFile(string content)
    {
        string path = Path.Combine(TestMedia.NewFolder(), "corrupt.bundle");
        File.WriteAllText(path, content);

        var error = Assert.Throws<AssetPackException>(() => AssetPack.Open(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        // Plain text and a cut-off archive must both give this wording, so the caller sees one
        // kind of error however the file is damaged.
        Assert.Contains("not a valid asset pack", error.Message, StringComparison.Ordinal);
    }
}
