/*
 * Runs the save soak program as a separate process with 20 kills and a fixed seed, and passes only
 * if it exits with zero and reports 20 good starts, none from the backup.
 */
using System.Diagnostics;
using SaveSoak;
using Xunit;

namespace Framework.Engine.Tests;

public sealed class SaveSoakTests
{
    [Fact]
    [Trait("Category", "Soak")]
    public void AProcessKilledWhileSavingStartsWithTheOldOrTheNewState()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(SoakProgram).Assembly.Location);
        foreach (string argument in new[] { "--kills", "20", "--seed", "4" })
        {
            info.ArgumentList.Add(argument);
        }

        using Process driver = Process.Start(info)!;
        // Reads to the end before waiting: a child blocked on a full output pipe would never exit.
        string output = driver.StandardOutput.ReadToEnd();
        driver.WaitForExit();

        Assert.True(driver.ExitCode == 0, output);
        Assert.StartsWith("20 of 20 starts", output);
        // The main file always opens with a stored key; the backup is for damage, not for crashes.
        Assert.Contains(", 0 from the backup)", output, System.StringComparison.Ordinal);
    }
}
