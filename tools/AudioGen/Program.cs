/*
 * Renders each clip in memory, brings it to a target loudness, prints its levels and saves it.
 * Main reads the options before it renders anything, so a bad command line writes no sound; the
 * effects then pass one by one through WriteEffect, and the music comes last, by way of a
 * temporary WAV that sox encodes. Mastering changes the sample arrays in place, so it has to run
 * before Report and WavFile.Write, which then see the mastered samples.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;

namespace AudioGen;

/// <summary>Makes every sound of the game from scratch and writes it to data/audio (or the folder after --out).</summary>
internal static class Program
{
    private const float c_musicRmsDb = -20f;
    /// <summary>
    /// A target, not a promise: −12 dB asks for an RMS of about 0.25, but Master holds the gain so
    /// that the highest peak reaches at most 1.682 before limiting, and a quiet clip with one sharp
    /// peak ends lower.
    /// </summary>
    private const float c_effectRmsDb = -12f;

    // The sounds of every spin sit under the coins and the fanfare; a button press lower still.
    private const float c_playRmsDb = -16f;
    private const float c_buttonRmsDb = -22f;

    /// <summary>
    /// Returns 0 on success, 1 when sox cannot start or fails, and 2 for a bad command line; on 1
    /// the WAV effects are already written.
    /// </summary>
    public static int Main(string[] args)
    {
        string output = "data/audio";
        for (int i = 0; i < args.Length; i++)
        {
            // An --out with nothing after it fails this test and ends in the usage message, like
            // an unknown option; if --out is repeated, the last folder wins.
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                output = args[++i];
            }
            else
            {
                Console.Error.WriteLine("usage: AudioGen [--out FOLDER]   (writes the clips; the music is encoded to OGG with sox)");
                return 2;
            }
        }

        Directory.CreateDirectory(output);
        WriteEffect(output, "sfx_coin_01.wav", Effects.CoinBlip(), Effects.CoinRate, 1);
        WriteEffect(output, "sfx_coin_02.wav", Effects.CoinChing(), Effects.CoinRate, 2);
        WriteEffect(output, "sfx_coin_03.wav", Effects.CoinDing(), Effects.CoinRate, 3);
        WriteEffect(output, "sfx_coin_04.wav", Effects.CoinDrop(), Effects.CoinRate, 4);
        WriteEffect(output, "sfx_celebration.wav", Effects.Fanfare(), Effects.FanfareRate, 5);
        WriteEffect(output, "sfx_chest.wav", Effects.Chest(), Effects.ChestRate, 6);
        WriteEffect(output, "sfx_spin_start.wav", PlayEffects.SpinStart(), PlayEffects.Rate, 8, c_playRmsDb);
        WriteEffect(output, "sfx_reel_stop.wav", PlayEffects.ReelStop(), PlayEffects.Rate, 9, c_playRmsDb);
        WriteEffect(output, "sfx_anticipation.wav", PlayEffects.Anticipation(), PlayEffects.Rate, 10, c_playRmsDb);
        WriteEffect(output, "sfx_button.wav", PlayEffects.Button(), PlayEffects.Rate, 11, c_buttonRmsDb);
        WriteEffect(output, "sfx_line_win.wav", PlayEffects.LineWin(), PlayEffects.Rate, 12, c_playRmsDb);
        WriteEffect(output, "sfx_purchase.wav", PlayEffects.Purchase(), PlayEffects.Rate, 13);

        float[][] music = LoungeLoop.Render();
        Mastering.Master(music, LoungeLoop.SampleRate, c_musicRmsDb, loops: true);
        Report("music_lounge_loop", music);
        string wav = Path.Combine(Path.GetTempPath(), "audiogen-music-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".wav");
        WavFile.Write(wav, music, LoungeLoop.SampleRate, 7);
        try
        {
            // Encode waits for sox to exit, so the finally block deletes the WAV only once sox is
            // done with it, whether it succeeded or not.
            return Encode(wav, Path.Combine(output, "music_lounge_loop.ogg"));
        }
        finally
        {
            File.Delete(wav);
        }
    }

    private static void WriteEffect(string folder, string name, float[] samples, int sampleRate, int seed, float rmsDb = c_effectRmsDb)
    {
        float[][] channels = { samples };
        Mastering.Master(channels, sampleRate, rmsDb, loops: false);
        Report(name, channels);
        WavFile.Write(Path.Combine(folder, name), channels, sampleRate, seed);
    }

    private static void Report(string name, float[][] channels)
    {
        // Silence has a peak of 0, whose logarithm is negative infinity, so it is printed that way
        // and does not throw.
        double peakDb = 20 * Math.Log10(Mastering.Peak(channels));
        double rmsDb = 20 * Math.Log10(Mastering.Rms(channels));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-24} peak {peakDb,6:F1} dBFS  rms {rmsDb,6:F1} dBFS"));
    }

    /// <summary>Vorbis at quality 3 through sox; the loop's length is kept sample for sample.</summary>
    private static int Encode(string wav, string ogg)
    {
        var start = new ProcessStartInfo("sox") { UseShellExecute = false };
        start.ArgumentList.Add(wav);
        // sox applies format options to the file named after them, so these two arguments must
        // stay between the input and the output.
        start.ArgumentList.Add("-C");
        start.ArgumentList.Add("3");
        start.ArgumentList.Add(ogg);
        try
        {
            using Process process = Process.Start(start) ?? throw new InvalidOperationException("sox did not start.");
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                Console.Error.WriteLine($"sox failed ({process.ExitCode}) encoding {ogg}.");
                return 1;
            }
        }
        catch (System.ComponentModel.Win32Exception exception)
        {
            Console.Error.WriteLine($"Cannot run sox to encode {ogg}: {exception.Message}. Install sox with its format libraries.");
            return 1;
        }

        return 0;
    }
}
