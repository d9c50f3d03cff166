/*
 * Checks which key store DesktopKeyStore.Create picks and where the keys end up. With a secret
 * service on the bus the keys go there; with no service, or no bus, they go to a file under the
 * config home. Each test works in its own temporary home and passes the bus address in, so the
 * store never depends on the user's session. Stored values are read back through a second store
 * object on the same service or file, so a value held just in the first object's memory would not
 * pass.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

public sealed class KeyStoreChoiceTests
{
    private const string c_app = "slots-test";
    private const string c_name = "[.Application/Data/PlayerData.bin].encryptionKey";
    private const string c_secret = "c2SfnsH1QAwkdP7vtOJnag7ou4AywNgfQXNfh0Bft30dpT==";

    private static (EngineLog Log, List<string> Lines) NewLog()
    {
        var lines = new List<string>();
        var log = new EngineLog { Output = null, EchoPlainMessages = false };
        // The handler goes on filling the list after this method returns, so a caller sees lines
        // logged later through the same object.
        log.MessageLogged += (condition, _, _) => lines.Add(condition);
        return (log, lines);
    }

    [SecretServiceFact]
    public void TheSecretServiceKeepsKeysPerAppAcrossConnections()
    {
        using var home = new TempFolder();
        // Declared after the home folder and so disposed before it: the processes on the bus are
        // gone when their folder is deleted.
        using var bus = new PrivateSessionBus(home.Path, withSecretService: true);
        (EngineLog log, List<string> lines) = NewLog();

        ISecureKeyStore store = DesktopKeyStore.Create(c_app, log, busAddress: bus.Address, configHome: home.Path);

        Assert.IsType<SecretServiceKeyStore>(store);
        Assert.Null(store.Get(c_name));
        // Two writes under one name: the second must replace the first, not stand beside it.
        store.Set(c_name, "first");
        store.Set(c_name, c_secret);
        Assert.Equal(c_secret, store.Get(c_name));
        using (SecretServiceKeyStore again = SecretServiceKeyStore.Connect(c_app, DesktopKeyStore.DefaultTimeout, bus.Address))
        using (SecretServiceKeyStore other = SecretServiceKeyStore.Connect("another-app", DesktopKeyStore.DefaultTimeout, bus.Address))
        {
            // The same app reads the key over a new connection, while another app asking for the
            // same name gets null.
            Assert.Equal(c_secret, again.Get(c_name));
            Assert.Null(other.Get(c_name));
        }

        store.Delete(c_name);
        Assert.Null(store.Get(c_name));
        // Choosing the store and using it may log one line altogether, and that line must not
        // carry the secret.
        Assert.Single(lines);
        Assert.DoesNotContain(c_secret, lines[0], StringComparison.Ordinal);
        ((IDisposable)store).Dispose();
    }

    [SecretServiceFact]
    public void KeysOfTheFileFallbackMoveToTheSecretServiceAtTheirNextWrite()
    {
        using var home = new TempFolder();
        string file = DesktopKeyStore.KeyFilePath(c_app, home.Path);
        // Written before Create runs, at the path Create will derive from the same app and home,
        // so the store finds an older key there.
        new FileSecureKeyStore(file).Set(c_name, "old");
        using var bus = new PrivateSessionBus(home.Path, withSecretService: true);

        ISecureKeyStore store = DesktopKeyStore.Create(c_app, NewLog().Log, busAddress: bus.Address, configHome: home.Path);

        // The service starts empty in this fresh home, so "old" can only come from the file. The
        // write then has to remove the file's copy as well as fill the service.
        Assert.Equal("old", store.Get(c_name));
        store.Set(c_name, c_secret);
        Assert.Null(new FileSecureKeyStore(file).Get(c_name));
        using SecretServiceKeyStore service = SecretServiceKeyStore.Connect(c_app, DesktopKeyStore.DefaultTimeout, bus.Address);
        Assert.Equal(c_secret, service.Get(c_name));
    }

    public static TheoryData<string> Unreachable
    {
        get
        {
            // The first case needs no tools, so the theory has a row on machines without
            // dbus-run-session too.
            var cases = new TheoryData<string> { "no bus" };
            if (PrivateSessionBus.HasBus)
            {
                cases.Add("bus without secret service");
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void WithoutASecretServiceKeysGoToAPrivateFileApartFromTheSave(string situation)
    {
        using var home = new TempFolder();
        PrivateSessionBus? bus = situation == "no bus" ? null : new PrivateSessionBus(home.Path, withSecretService: false);
        try
        {
            (EngineLog log, List<string> lines) = NewLog();
            string address = bus?.Address ?? "unix:path=" + Path.Combine(home.Path, "no-bus");

            ISecureKeyStore store = DesktopKeyStore.Create(c_app, log, TimeSpan.FromSeconds(1), address, home.Path);
            store.Set(c_name, c_secret);

            // Spelled out instead of asking KeyFilePath, so a change of the location on disk fails
            // here.
            string file = Path.Combine(home.Path, c_app, "keys", "secure-keys.json");
            Assert.IsType<FileSecureKeyStore>(store);
            if (!OperatingSystem.IsWindows())
            {
                // Mode 0600 for the file and 0700 for its folder, which needs the execute bit for
                // its owner to enter it. Windows has no such modes, and GetUnixFileMode throws
                // there.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(file)!));
            }

            Assert.Equal(c_secret, new FileSecureKeyStore(file).Get(c_name));
            Assert.Single(lines);
            Assert.Contains(file, lines[0], StringComparison.Ordinal);
            Assert.DoesNotContain(c_secret, lines[0], StringComparison.Ordinal);
        }
        finally
        {
            bus?.Dispose();
        }
    }
}
