using System;
using Engine.Assets;

namespace Engine.Audio;

/// <summary>How a clip's bytes are encoded.</summary>
public enum AudioClipFormat
{
    /// <summary>A clip made in code, with a length and no sound data.</summary>
    None = 0,
    Wav = 1,
    Ogg = 2,
}

/// <summary>A sound: its length and layout read from the file's headers, and the encoded bytes the host decodes.</summary>
public sealed class AudioClip : Asset
{
    private readonly Func<byte[]>? m_readEncoded;
    private byte[]? m_encoded;

    public AudioClip(string name, AudioClipFormat format, byte[] encoded, int channels, int frequency, long samples)
        : this(name, format, channels, frequency, samples)
    {
        m_encoded = encoded ?? throw new ArgumentNullException(nameof(encoded));
    }

    /// <summary>A clip whose layout is known and whose bytes <paramref name="readEncoded"/> reads when a host first plays it.</summary>
    public AudioClip(string name, AudioClipFormat format, Func<byte[]> readEncoded, int channels, int frequency, long samples)
        : this(name, format, channels, frequency, samples)
    {
        m_readEncoded = readEncoded ?? throw new ArgumentNullException(nameof(readEncoded));
    }

    private AudioClip(string name, AudioClipFormat format, int channels, int frequency, long samples)
        : base(name)
    {
        if (channels <= 0 || frequency <= 0 || samples < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': {channels} channels at {frequency} Hz with {samples} samples is not a sound.");
        }

        Format = format;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
        Length = (float)((double)samples / frequency);
    }

    /// <summary>A silent clip of a given length (tests, placeholders); 44.1 kHz mono, no data.</summary>
    public AudioClip(string name, float lengthSeconds)
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSeconds);
        Format = AudioClipFormat.None;
        m_encoded = Array.Empty<byte>();
        Channels = 1;
        Frequency = 44100;
        Samples = (long)Math.Round(lengthSeconds * (double)Frequency);
        Length = lengthSeconds;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public int Channels { get; }

    /// <summary>Samples per second of one channel.</summary>
    public int Frequency { get; }

    /// <summary>Samples of one channel (frames).</summary>
    public long Samples { get; }

    public AudioClipFormat Format { get; }

    /// <summary>The file's bytes as stored in the pack, read on first use; empty for a clip made in code.</summary>
    // Two threads asking at once both read the same bytes; either answer is kept.
    public byte[] Encoded => m_encoded ??= m_readEncoded!();

    /// <summary>Reads a WAV, Ogg Vorbis or MPEG audio (MP3) file, told apart by its first bytes (for clips fetched from a file or the web).</summary>
    /// <exception cref="System.IO.InvalidDataException">The bytes are none of these.</exception>
    public static AudioClip FromEncoded(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ReadOnlySpan<byte> start = bytes;
        if (start.StartsWith("RIFF"u8))
        {
            return FromWav(name, bytes);
        }

        if (start.StartsWith("OggS"u8))
        {
            return FromOgg(name, bytes);
        }

        if (MpegAudio.LooksLikeMpeg(start))
        {
            return FromMp3(name, bytes);
        }

        throw new System.IO.InvalidDataException($"Clip '{name}' is neither a WAV, an Ogg Vorbis nor an MPEG audio (MP3) file.");
    }

    /// <summary>Decodes an MPEG audio file (layers 1 to 3); the clip holds the sound as 16-bit PCM in WAV form.</summary>
    /// <remarks>Hosts play WAV and Ogg; an MP3 is decoded once here, so it plays on every host.</remarks>
    /// <exception cref="System.IO.InvalidDataException">The bytes are not MPEG audio the decoder can read.</exception>
    public static AudioClip FromMp3(string name, byte[] bytes)
    {
        byte[] wav = MpegAudio.DecodeToWav(name, bytes);
        WavHeader header = WavHeader.Read(wav);
        return new AudioClip(name, AudioClipFormat.Wav, wav, header.Channels, header.Frequency, header.Samples);
    }

    /// <summary>Reads a RIFF WAVE file's header (PCM or IEEE float).</summary>
    /// <exception cref="System.IO.InvalidDataException">The bytes are not a WAV file the engine plays.</exception>
    public static AudioClip FromWav(string name, byte[] bytes)
    {
        WavHeader header = WavHeader.Read(bytes);
        return new AudioClip(name, AudioClipFormat.Wav, bytes, header.Channels, header.Frequency, header.Samples);
    }

    /// <summary>The bytes of a WAV file's start that usually hold its whole header.</summary>
    internal const int WavStartLength = 4096;

    /// <summary>
    /// A pack's WAV clip: its layout from the file's start, its sound when a host first plays it; the whole file is
    /// read now only when its header reaches past the start.
    /// </summary>
    /// <exception cref="System.IO.InvalidDataException">The bytes are not a WAV file the engine plays.</exception>
    internal static AudioClip FromWav(AssetLoadContext context)
    {
        byte[] start = context.ReadStart(WavStartLength);
        if (WavHeader.Read(start, context.Length) is not { } header)
        {
            return FromWav(context.Name, context.Bytes);
        }

        return new AudioClip(context.Name, AudioClipFormat.Wav, context.ReadLater(), header.Channels, header.Frequency, header.Samples);
    }

    /// <summary>Reads an Ogg Vorbis file's identification header and its last page's position.</summary>
    /// <exception cref="System.IO.InvalidDataException">The bytes are not an Ogg Vorbis stream.</exception>
    public static AudioClip FromOgg(string name, byte[] bytes)
    {
        OggVorbisHeader header = OggVorbisHeader.Read(bytes);
        return new AudioClip(name, AudioClipFormat.Ogg, bytes, header.Channels, header.Frequency, header.Samples);
    }
}
