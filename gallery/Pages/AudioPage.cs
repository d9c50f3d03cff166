/*
 * Plays sounds through an AudioManager and shows channel volumes and running players. Build loads
 * the mixer and clips, creates the manager, then lays out buttons whose handlers work on these
 * fields. Volume clicks go through Step, which sets the volume and redraws the meters; Update
 * rewrites the list of players on a timer. Close stops the manager and clears its field, which
 * Update and ReportState check before using it.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>Audio: the music and effect channels of an AudioManager on the shipped mixer, their volumes and what plays now.</summary>
public sealed class AudioPage : GalleryPage
{
    private const float c_volumeStep = 0.25f;

    /// <summary>
    /// Build adds one entry per AudioChannel value; RefreshVolumes walks them to redraw the rows.
    /// </summary>
    private readonly Dictionary<AudioChannel, (Image Bar, Text Value)> m_meters = new();
    private AudioManager? m_audio;
    private AudioMixer? m_mixer;
    private Audio? m_music;
    private readonly List<Audio> m_coins = new();
    private Audio? m_celebration;
    private Text? m_playing;
    private int m_coin;
    /// <summary>
    /// Starts at the maximum so the first Update after Build fills the list at once instead of
    /// waiting 0.2 seconds; adding a frame's time to it doesn't overflow.
    /// </summary>
    private float m_sinceShown = float.MaxValue;

    private static readonly AudioChannel[] s_playingChannels = { AudioChannel.Music, AudioChannel.SFX };

    public override string Name => "Audio";

    public override string Title => "Audio channels";

    public override string Summary => "AudioManager: play on the Music and SFX channels, set each channel's volume on the mixer.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        m_mixer = context.Assets.Load<AudioMixer>("Assets/Gallery/Audio/GameMixer.mixer.json");
        m_audio = new AudioManager(m_mixer, 8);
        m_music = Clip(context.Assets, "music_lounge_loop.ogg");
        m_celebration = Clip(context.Assets, "sfx_celebration.wav");
        // The 0 before the placeholder is literal, so this loads sfx_coin_01.wav to
        // sfx_coin_04.wav; a tenth file would be looked up as 010.
        for (int i = 1; i <= 4; i++)
        {
            m_coins.Add(Clip(context.Assets, string.Format(CultureInfo.InvariantCulture, "sfx_coin_0{0}.wav", i)));
        }

        ui.Button(context.Content, "PlayMusic", "Play music", 0f, 0f, 320f, 100f, () => m_audio.Play(AudioChannel.Music, m_music, 0f, true));
        ui.Button(context.Content, "PlayCoin", "Coin", 340f, 0f, 200f, 100f, PlayCoin);
        ui.Button(context.Content, "PlayCelebration", "Fanfare", 560f, 0f, 220f, 100f, () => m_audio.Play(AudioChannel.SFX, m_celebration, 0f, false));
        ui.Button(context.Content, "StopAll", "Stop", 800f, 0f, 200f, 100f, () => m_audio.Stop(AudioChannel.Master), color: Ui.Bad);

        float y = 160f;
        foreach (AudioChannel channel in Enum.GetValues<AudioChannel>())
        {
            AudioChannel each = channel;
            ui.Label(context.Content, channel + "Name", channel.ToString(), 0f, y, 200f, 90f, 40, color: Ui.Accent);
            ui.Button(context.Content, channel + "Down", "-", 200f, y, 90f, 90f, () => Step(each, -c_volumeStep), 48, Ui.PanelLight);
            Image bar = Ui.Bar(context.Content, channel + "Volume", 310f, y + 20f, 460f, 50f, Ui.Good);
            ui.Button(context.Content, channel + "Up", "+", 790f, y, 90f, 90f, () => Step(each, c_volumeStep), 48, Ui.PanelLight);
            Text value = ui.Label(context.Content, channel + "Value", string.Empty, 880f, y - 5f, 120f, 100f, 28, TextAnchor.MiddleRight);
            m_meters[channel] = (bar, value);
            // Each channel takes 120 units and the playing list starts 20 below the last row. The
            // list is 300 high and the hint is fixed at 1370, so seven rows fit (1000 + 20 + 300 =
            // 1320) and an eighth would overlap it.
            y += 120f;
        }

        m_playing = ui.Label(context.Content, "Playing", string.Empty, 0f, y + 20f, 1000f, 300f, 34, TextAnchor.UpperLeft, Ui.Muted);
        ui.Label(context.Content, "Hint", "Volumes are exposed mixer parameters in decibels; Master scales Music and SFX below it.",
            0f, 1370f, 1000f, 120f, 30, TextAnchor.UpperLeft, Ui.Muted).HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Comes last because it needs the manager, the mixer and the filled meters; until then the
        // value labels are empty.
        RefreshVolumes();
    }

    public override void Update(float deltaTime)
    {
        // A few times a second is enough for a list a person reads.
        m_sinceShown += deltaTime;
        if (m_audio is null || m_playing is null || m_sinceShown < 0.2f)
        {
            return;
        }

        m_sinceShown = 0f;
        var text = new StringBuilder("Playing now:\n");
        int count = 0;
        foreach (AudioChannel channel in s_playingChannels)
        {
            foreach (AudioComponent player in m_audio.GetPlaying(channel))
            {
                AudioClip? clip = player.Source.Clip;
                text.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}  {2:0.0} of {3:0.0} s\n",
                    channel, System.IO.Path.GetFileName(clip?.Name ?? "?"), player.PlayedTime, clip?.Length ?? 0f);
                count++;
            }
        }

        // The builder already holds its heading, so the count, not the text's length, tells
        // whether anything plays.
        m_playing.Value = count > 0 ? text.ToString() : "Nothing plays now";
    }

    public override void ReportState(JsonObject state)
    {
        if (m_audio is null)
        {
            return;
        }

        var volumes = new JsonObject();
        foreach (AudioChannel channel in Enum.GetValues<AudioChannel>())
        {
            volumes[channel.ToString()] = MathF.Round(m_audio.GetVolume(channel), 2);
        }

        state["volumes"] = volumes;
        state["music"] = m_audio.GetPlaying(AudioChannel.Music).Count;
        state["sfx"] = m_audio.GetPlaying(AudioChannel.SFX).Count;
    }

    public override void Close()
    {
        // Playback stops before cleanup. Clearing the field makes a second Close do nothing; the
        // clips stay loaded, as they belong to the gallery's pack.
        m_audio?.Stop(AudioChannel.Master);
        m_audio?.Cleanup();
        m_audio = null;
    }

    private static Audio Clip(GalleryAssets assets, string file)
    {
        var audio = new Audio();
        audio.Load(assets.Load<AudioClip>("Assets/Gallery/Audio/" + file));
        return audio;
    }

    private void PlayCoin()
    {
        m_audio!.Play(AudioChannel.SFX, m_coins[m_coin], 0f, false);
        // Wraps to the first coin after the last: 0, 1, 2, 3, 0.
        m_coin = (m_coin + 1) % m_coins.Count;
    }

    private void Step(AudioChannel channel, float step)
    {
        // Snaps to a multiple of the step, so a volume off the grid returns to it: 0.6 + 0.25 =
        // 0.85, divided by 0.25 is 3.4, rounded to 3, giving 0.75. The range isn't limited here: a
        // step up from 1 passes 1.25 to SetVolume.
        float volume = MathF.Round((m_audio!.GetVolume(channel) + step) / c_volumeStep) * c_volumeStep;
        m_audio.SetVolume(channel, volume);
        RefreshVolumes();
    }

    private void RefreshVolumes()
    {
        foreach ((AudioChannel channel, (Image bar, Text value)) in m_meters)
        {
            float volume = m_audio!.GetVolume(channel);
            bar.FillAmount = volume;
            // The parameter name is built from the enum member, such as "Music Volume", so
            // renaming a channel or the mixer's parameter breaks this lookup.
            m_mixer!.GetFloat(channel + " Volume", out float decibels);
            value.Value = string.Format(CultureInfo.InvariantCulture, "{0:0}%\n{1:0.0} dB", volume * 100f, decibels);
        }
    }
}
