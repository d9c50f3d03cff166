/*
 * Starts the built SlotGame.dll in a child dotnet process and checks the exit code and the text on
 * stderr. Both theories go through Run, which finds the program with ProgramPath, passes the
 * arguments one by one and may set LC_ALL. The program has to be built beforehand in the same
 * configuration and framework as these tests, because its path is derived from their own output
 * folder.
 */
using System;
using System.Diagnostics;
using System.IO;
using Xunit;

namespace App.Tests;

/// <summary>The program as a process: what a hostile command line or environment gets, in words and exit code.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so cases do not share this folder.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("app-tests-program-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Theory]
    [InlineData(new[] { "--headless", "--data-dir", "" }, 2, "SlotGame: --data-dir needs a value, not an empty one")]
    [InlineData(new[] { "--headless", "--script", "/dev/zero" }, 2, "/dev/zero: the script is longer than 1024 KiB")]
    [InlineData(new[] { "--headless", "--seed", "NaN" }, 2, "SlotGame: --seed needs a whole number, not 'NaN'")]
    public void BadArgumentsGetOneLineAndExitTwo(string[] args, int exitCode, string firstLine)
    {
        (int code, string error) = Run(args, locale: null);

        // The code is compared before the text; only the first stderr line is pinned, so further
        // lines may follow it.
        Assert.Equal(exitCode, code);
        Assert.Equal(firstLine, error.Split('\n')[0]);
    }

    [Theory]
    [InlineData("@")]
    [InlineData("en_US.UTF-8@@")]
    public void AMalformedLocalePlaysInEnglishWithAWarning(string locale)
    {
        string script = Path.Combine(m_folder, "state.script");
        File.WriteAllText(script, "state\n");

        (int code, string error) = Run(["--headless", "--script", script, "--data-dir", Path.Combine(m_folder, "data")], locale);

        // Assert.True carries stderr as its message, so a failing run shows what the program said
        // and not just a wrong number.
        Assert.True(code == 0, error);
        Assert.Contains($"SlotGame: warning: the locale LC_ALL={locale} cannot be used; playing in English", error, StringComparison.Ordinal);
    }

    /// <summary>The program as its own build left it, with its packs beside it (this folder has none).</summary>
    private static string ProgramPath()
    {
        // The last two folder names carry the build: an output ending in bin/Release/netX gives
        // framework netX and configuration Release, reused below for the app's path.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        DirectoryInfo? root = output;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "SlotGame.slnx")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        return Path.Combine(root.FullName, "app", "bin", configuration, framework, "SlotGame.dll");
    }

    private static (int Code, string Error) Run(string[] args, string? locale)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(ProgramPath());
        // ArgumentList keeps each entry a separate argument, so the empty --data-dir value arrives
        // as an empty string instead of vanishing.
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // With null the child inherits the environment of the test run unchanged.
        if (locale is not null)
        {
            start.Environment["LC_ALL"] = locale;
        }

        using Process process = Process.Start(start)!;
        // Stdout is drained in the background while stderr is read to its end; otherwise a full
        // stdout pipe could block the child and this read with it.
        process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        // ExitCode can be read only once the process has ended, hence the wait even though stderr
        // is already closed.
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("the program did not end: " + error);
        }

        return (process.ExitCode, error);
    }
}
