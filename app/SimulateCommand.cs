/*
 * Runs the slot simulator from the command line and prints its report on standard output. Run
 * first reads and checks the options, then finds the configuration file, builds the pay table for
 * the chosen level and starts the simulation. Bad options, a missing file or a malformed
 * configuration print a reason on standard error and return 2. ProgressBar gets its progress
 * through the Show callback and also writes to standard error, so a redirected report stays free
 * of it.
 */
using System;
using System.Globalization;
using System.IO;
using Game;
using Game.Slots;
using Game.Slots.Simulation;

namespace App;

/// <summary>`simulate --spins N [--bet B] [--level L] [--seed S] [--threads T] [--config PATH]`: the designers' simulator.</summary>
public static class SimulateCommand
{
    /// <summary>The command's arguments, for its own usage line and the program's.</summary>
    public const string Synopsis = "simulate --spins N [--bet B] [--level L] [--seed S] [--threads T] [--config PATH]";

    private const string c_usage = "usage: " + Synopsis;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var configuration = new Configuration();
        // Starts below the accepted minimum, so leaving out --spins fails the range check; the
        // other options have usable defaults or a lookup.
        long spins = -1;
        int bet = configuration.initialBet;
        int level = 0;
        ulong seed = 1;
        int threads = 1;
        string? configPath = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string name = args[i];
                if (name == "simulate")
                {
                    continue;
                }

                // Each option takes a value, and ++i consumes it here. The name is checked only
                // afterwards, so an unknown option at the very end is reported as needing a value.
                string value = i + 1 < args.Length ? args[++i] : throw new FormatException($"{name} needs a value");
                switch (name)
                {
                    // The parse calls throw FormatException for text and OverflowException for
                    // numbers that do not fit, such as a negative seed; the catch below handles
                    // both.
                    case "--spins": spins = long.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--bet": bet = int.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--level": level = int.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--seed": seed = ulong.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--threads": threads = int.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--config": configPath = value; break;
                    default: throw new FormatException($"unknown option {name}");
                }
            }

            // Checked after the loop, so the order of the options does not matter. Throwing
            // FormatException reuses the usage message and exit code below.
            if (spins < 1 || threads < 1 || bet < configuration.minBet || bet > configuration.maxBet || level < 0 || level > SymbolsManager.c_maxLevel)
            {
                throw new FormatException(
                    $"spins and threads must be 1 or more, the bet {configuration.minBet} to {configuration.maxBet}, the level 0 to {SymbolsManager.c_maxLevel}");
            }
        }
        catch (Exception exception) when (exception is FormatException or OverflowException)
        {
            Console.Error.WriteLine($"simulate: {exception.Message}");
            Console.Error.WriteLine(c_usage);
            return 2;
        }

        // The lookup runs only without --config. It may yield null, in which case the message
        // below names the default path.
        configPath ??= SimulationSetup.FindConfig();
        if (configPath is null || !File.Exists(configPath))
        {
            Console.Error.WriteLine($"simulate: the configuration file {configPath ?? SimulationSetup.c_configPath} was not found");
            return 2;
        }

        PayTable payTable;
        try
        {
            ConfigData config = SimulationSetup.ReadConfig(configPath);
            payTable = SimulationSetup.BuildPayTable(config, configuration, level, new SimulationRandom(seed, ulong.MaxValue));
        }
        catch (FormatException exception)
        {
            // The message names the file and the entry, as the game's start-up does.
            Console.Error.WriteLine($"simulate: {exception.Message}");
            return 2;
        }

        var settings = new SimulationSettings(spins, bet, level, seed, threads);
        var bar = new ProgressBar(spins);
        SimulationReport report = SlotSimulator.Run(configuration, payTable, settings, bar.Show);
        bar.Finish();
        Console.Write(report.Format());
        return 0;
    }

    /// <summary>A bar on standard error, drawn only once a run lasts longer than half a second.</summary>
    private sealed class ProgressBar
    {
        private const int c_width = 40;
        private readonly long m_total;
        private readonly DateTime m_start = DateTime.UtcNow;
        private bool m_drawn;

        public ProgressBar(long total)
        {
            m_total = total;
        }

        public void Show(long done)
        {
            // Once the bar has been drawn the time is no longer checked, so later calls redraw it.
            if (!m_drawn && (DateTime.UtcNow - m_start).TotalSeconds < 0.5)
            {
                return;
            }

            m_drawn = true;
            double share = m_total == 0 ? 1 : (double)done / m_total;
            // The cast rounds down: 250 of 1000 gives a share of 0.25, so 10 marks, 30 dots and
            // 25.0 %. The count done must not pass the total, or the number of dots could turn
            // negative and the string constructor would throw.
            int filled = (int)(share * c_width);
            Console.Error.Write(string.Create(CultureInfo.InvariantCulture, $"\r[{new string('#', filled)}{new string('.', c_width - filled)}] {share * 100,5:F1} %"));
        }

        public void Finish()
        {
            // The bar is redrawn on one line with a carriage return, so a drawn bar needs this
            // line break before the report follows; an undrawn one would only leave a blank line.
            if (m_drawn)
            {
                Console.Error.WriteLine();
            }
        }
    }
}
