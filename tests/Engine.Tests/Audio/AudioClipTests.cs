/*
 * Checks how an AudioClip gets its channels, frequency, sample count and length from encoded
 * bytes, and how bad bytes are refused. The WAV and Ogg inputs are silent or empty streams built
 * in memory from known numbers, so expected lengths follow from frames divided by frequency.
 * WavWithLeadingChunk lays out its WAV by hand because the pack test needs a misplaced header and
 * an overstated data size; the MP3 comes from a fixture on disk. Damaged input is expected to
 * surface as InvalidDataException whichever factory method reads it.
 */
using System.IO;
using Engine.Tests.Assets;
using TestFixtures;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Length is frames over frequency, whatever the channel count or sample width: 88200 / 44100 =
    /// 2 s and 33075 / 22050 = 1.5 s. Format tag 1 is integer PCM and 3 is IEEE float.
    /// </summary>
    [Theory]
    [InlineData(44100, 2, 16, 88200, 1, false, 2f)]
    [InlineData(8000, 1, 8, 4000, 1, false, 0.5f)]
    [InlineData(48000, 1, 32, 12000, 3, false, 0.25f)]
    [InlineData(22050, 2, 16, 33075, 1, true, 1.5f)]
    public void WavLengthComesFromTheHeader(int frequency, int channels, int bits, int frames, ushort tag, bool withListChunk, float seconds)
    {
        AudioClip clip = AudioClip.FromWav("a.wav", WavBytes.Silence(frequency, channels, bits, frames, tag, withListChunk));

        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal((channels, frequency, (long)frames), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(AudioClipFormat.Wav, clip.Format);
    }

    /// <summary>
    /// A pack's WAV: the layout from the file's start, whole when a chunk before the sound pushes the header past it,
    /// and its bytes, the file as it is, when first asked for. A data chunk that says more than the file holds counts
    /// what is there.
    /// </summary>
    [Theory]
    [InlineData(0, 5000, 0)]
    [InlineData(6000, 5000, 0)]
    [InlineData(0, 5000, 2000)]
    [InlineData(6000, 5000, 2000)]
    public void APacksWavHasItsLayoutFromItsStartAndItsBytesWhenFirstAsked(int leadingChunk, int frames, int framesMissing)
    {
        byte[] wav = WavWithLeadingChunk(leadingChunk, frames, framesMissing);
        using AssetPack pack = AssetPack.Open(TestMedia.WritePack(new System.Collections.Generic.Dictionary<string, byte[]> { ["a/beep.wav"] = wav }));

        AudioClip clip = pack.Load<AudioClip>("a/beep.wav")!;

        // With 2000 of 5000 frames missing the clip must report 3000 samples, although the data
        // chunk still declares 5000.
        Assert.Equal((1, 8000, (long)(frames - framesMissing)), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(wav, clip.Encoded);
    }

    // Mono 16-bit PCM at 8 kHz, a chunk of its own before the format, the data chunk's size saying every frame.
    private static byte[] WavWithLeadingChunk(int leadingChunk, int frames, int framesMissing)
    {
        // With a 6000-byte leading chunk, "fmt " starts at byte 12 + 8 + 6000 = 6020 instead of
        // 12, so a reader has to walk the chunks to find it.
        using var bytes = new MemoryStream();
        using var writer = new BinaryWriter(bytes);
        writer.Write("RIFF"u8);
        // The RIFF size stays 0, so these tests pass only while the reader takes its sizes from
        // the chunks and the bytes present.
        writer.Write(0);
        writer.Write("WAVE"u8);
        if (leadingChunk > 0)
        {
            writer.Write("LIST"u8);
            // Keep this size even: RIFF pads odd chunks with a byte, and none is written here.
            writer.Write(leadingChunk);
            writer.Write(new byte[leadingChunk]);
        }

        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((ushort)1);
        writer.Write((ushort)1);
        writer.Write(8000);
        // Bytes per second: 8000 frames of 2 bytes each. The next two values are the bytes per
        // frame and the bits per sample, and they must agree with it.
        writer.Write(16000);
        writer.Write((ushort)2);
        writer.Write((ushort)16);
        writer.Write("data"u8);
        // The declared size covers all frames while the next write leaves out the missing ones:
        // for 5000 and 2000 it says 10000 bytes and 6000 follow.
        writer.Write(frames * 2);
        writer.Write(new byte[(frames - framesMissing) * 2]);
        writer.Flush();
        return bytes.ToArray();
    }

    [Fact]
    public void AWavWhoseDataRunsShortCountsWhatIsThere()
    {
        byte[] full = WavBytes.Silence(1000, 1, 16, 1000);
        // 1000 mono 16-bit frames take 2000 bytes, so cutting 1000 from the end leaves 500 frames,
        // or 0.5 s at 1000 Hz.
        byte[] cut = full[..(full.Length - 1000)];

        Assert.Equal(0.5f, AudioClip.FromWav("cut.wav", cut).Length, 5);
    }

    [Theory]
    [InlineData(44100, 2, 132300, 3f)]
    [InlineData(22050, 1, 11025, 0.5f)]
    public void OggLengthComesFromTheLastGranulePosition(int frequency, int channels, long granule, float seconds)
    {
        // The stream holds no real audio, so the length can come only from the last page's
        // granule: 132300 / 44100 = 3 s. The page before it carries -1, which must not be taken as
        // a position.
        AudioClip clip = AudioClip.FromOgg("m.ogg", TestMedia.Ogg(frequency, channels, granule));

        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal((channels, frequency, granule), (clip.Channels, clip.Frequency, clip.Samples));
    }

    [Theory]
    [InlineData(true, AudioClipFormat.Wav)]
    [InlineData(false, AudioClipFormat.Ogg)]
    public void EncodedBytesAreToldApartByTheirStart(bool wav, AudioClipFormat format)
    {
        // Both streams hold 500 frames at 1000 Hz, so the format is the one thing that differs
        // between the rows.
        byte[] bytes = wav ? WavBytes.Silence(1000, 1, 16, 500) : TestMedia.Ogg(1000, 1, 500);

        AudioClip clip = AudioClip.FromEncoded("fetched", bytes);

        Assert.Equal((format, 0.5f), (clip.Format, clip.Length));
        // An ID3 start with no audio behind it must fail as invalid data and not produce an empty
        // clip.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromEncoded("mp3", TestMedia.Text("ID3 tag")));
    }

    [Fact]
    public void AnMp3IsDecodedToPcmThatEveryHostPlays()
    {
        byte[] mp3 = File.ReadAllBytes(Path.Combine(System.AppContext.BaseDirectory, "Fixtures", "tone.mp3"));

        AudioClip clip = AudioClip.FromEncoded("tone", mp3);

        // Half a second at 22,050 Hz, mono; the encoder adds a frame or two of its own at the ends.
        Assert.Equal((AudioClipFormat.Wav, 1, 22050), (clip.Format, clip.Channels, clip.Frequency));
        // The upper bound leaves 0.12 s for encoder padding, about four and a half MP3 frames of
        // 576 samples at this rate.
        Assert.InRange(clip.Length, 0.5f, 0.62f);
        Assert.Equal(AudioClip.FromMp3("tone", mp3).Samples, clip.Samples);
    }

    /// <summary>
    /// Each row gets past a different check: a complete ten-byte ID3 header with size zero, a frame
    /// header whose body is cut off, and a frame header followed by zeros.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedMp3s => new()
    {
        { "a tag and nothing after it", TestMedia.Text("ID3\u0004\0\0\0\0\0\0") },
        { "a frame header and no frame", new byte[] { 0xFF, 0xFB, 0x90, 0x64, 1, 2, 3 } },
        { "a frame header then noise", [0xFF, 0xF3, 0x40, 0xC4, .. new byte[300]] },
    };

    [Theory]
    [MemberData(nameof(DamagedMp3s))]
    public void DamagedMp3sAreInvalidData(string what, byte[] bytes)
    {
        // The description only labels the row in the test output; the assertion gives the
        // parameter a use.
        Assert.NotEmpty(what);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromMp3("bad.mp3", bytes));
    }

    [Fact]
    public void ATruncatedOggIsInvalidData()
    {
        byte[] ogg = TestMedia.Ogg(44100, 2, 44100);

        // The last page has a 40-byte packet, so the cut leaves its header and granule whole and
        // 30 bytes of the packet. A readable granule is not enough for the stream to be accepted.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromOgg("m.ogg", ogg[..(ogg.Length - 10)]));
    }

    [Fact]
    public void UnsupportedWavEncodingsAreInvalidData()
    {
        // Tag 2 is ADPCM, which the engine does not play.
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x.wav", WavBytes.Silence(8000, 1, 4, 10, 2)));
        Assert.Contains("not supported", error.Message, System.StringComparison.Ordinal);
    }
}
