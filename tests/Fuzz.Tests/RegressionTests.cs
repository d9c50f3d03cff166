using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;

namespace Fuzz.Tests;

/// <summary>
/// Every input the fuzzer once found failing, kept in tests/Fuzz/regressions/TARGET/, goes through its target
/// again: each reader must now refuse it with its documented error or read it.
/// </summary>
public sealed class RegressionTests
{
    public static IEnumerable<object[]> Cases() =>
        Directory.EnumerateFiles(Folder(), "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".md", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => new object[] { Path.GetRelativePath(Folder(), f) });

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFoundInputNoLongerEscapesItsReader(string input)
    {
        string target = input.Split(Path.DirectorySeparatorChar)[0];
        Assert.True(Targets.TryGet(target, out Action<byte[]>? run), $"no fuzz target '{target}'");

        byte[] bytes = File.ReadAllBytes(Path.Combine(Folder(), input));
        long before = GC.GetAllocatedBytesForCurrentThread();

        run(bytes);

        // What the fuzzer's heap limit catches: a small input that makes the reader reserve a great deal.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < c_memoryBound, $"{input} made the reader allocate {allocated} bytes");
    }

    private const long c_memoryBound = 256L * 1024 * 1024;

    private static string Folder()
    {
        DirectoryInfo? root = new(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "SlotGame.slnx")))
        {
            root = root.Parent;
        }

        return Path.Combine(root?.FullName ?? throw new DirectoryNotFoundException("the repository root"), "tests", "Fuzz", "regressions");
    }
}
