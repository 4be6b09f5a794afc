/*
 * Tests the application shell: opening addresses, the device id, identity and language settings,
 * the clock and quitting. Most tests build a shell from fakes (a recording opener, a store in
 * memory, a manual clock) and look at what reached the fake. Others go through the static
 * Application, which forwards to Application.Current and falls back on the world's store when the
 * shell was given none. Both are shared state, which is why the class belongs to the World
 * collection and a world reset installs a new shell.
 */
using Hush.Engine;

namespace Hush.Engine.Tests;

[Collection("World")]
public sealed class ApplicationShellTests : WorldTest
{
    /// <summary>
    /// The opener receives the normalised address: outer blanks are trimmed, an inner space becomes
    /// %20, scheme and host become lower case, and a bare host gains its root slash.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy?lang=fr", "https://example.com/privacy?lang=fr")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  https://example.com/a b  ", "https://example.com/a%20b")]
    [InlineData("mailto:support@example.com", "mailto:support@example.com")]
    [InlineData("HTTPS://EXAMPLE.COM/", "https://example.com/")]
    public void OpensWebAndMailAddresses(string address, string opened)
    {
        var opener = new RecordingAddressOpener();
        var shell = new ApplicationShell(opener: opener);

        Assert.True(shell.OpenAddress(address));
        Assert.Equal([opened], opener.Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.hush.game")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("http://")]
    [InlineData("")]
    public void RefusesEveryOtherAddressWithAnError(string address)
    {
        var opener = new RecordingAddressOpener();
        var shell = new ApplicationShell(opener: opener);

        Assert.False(shell.OpenAddress(address));
        Assert.Empty(opener.Opened);
        Assert.True(LogSink.Contains("refused to open", LogLevel.Error));
    }

    [Fact]
    public void TheDesktopOpenerStartsNothingWithoutADisplay()
    {
        // The argument stands in for environment lookup. With no variable set there is no display
        // to find, so Open returns false and logs a warning.
        var opener = new DesktopAddressOpener(_ => null);

        Assert.False(opener.Open(new Uri("https://example.com/")));
        Assert.True(LogSink.Contains("no desktop session", LogLevel.Warning));
    }

    [Fact]
    public void TheDeviceIdIsARandomUuidMadeOnceAndKeptInTheStore()
    {
        var store = new MemoryPreferenceStore();
        var shell = new ApplicationShell(preferences: () => store);

        var id = shell.DeviceId;

        // Format "D" is the hyphenated form without braces, and version 4 is the random kind of
        // UUID.
        Assert.True(Guid.TryParseExact(id, "D", out var guid));
        Assert.Equal(4, guid.Version);
        Assert.Equal(id, id.ToLowerInvariant());
        Assert.Equal(id, store.GetString(ApplicationShell.DeviceIdKey));
        Assert.Equal(id, new ApplicationShell(preferences: () => store).DeviceId);
        Assert.NotEqual(id, new ApplicationShell(preferences: () => new MemoryPreferenceStore()).DeviceId);

        // The same shell notices the changed store, so the id is read from there again and not
        // just remembered. A value that is no UUID is replaced and the new one written back.
        store.SetString(ApplicationShell.DeviceIdKey, "not an id");
        var replaced = shell.DeviceId;
        Assert.NotEqual("not an id", replaced);
        Assert.Equal(replaced, store.GetString(ApplicationShell.DeviceIdKey));
    }

    [Fact]
    public void OnAStoreThatCannotBeWrittenTheDeviceIdStaysOneValueForTheRunAndIsWrittenOnce()
    {
        var store = new FullDiskStore();
        var shell = new ApplicationShell(preferences: () => store);

        // Here the store never returns the id, so the shell has to remember the one it made. It
        // also must not try the write again on each read, which would log a refusal every time.
        var ids = Enumerable.Range(0, 5).Select(_ => shell.DeviceId).ToList();

        Assert.Single(ids.Distinct());
        Assert.True(Guid.TryParse(ids[0], out _));
        Assert.Equal(1, store.Writes);
    }

    [Fact]
    public void TheFacadeReadsTheWorldsStoreAndResetsWithTheWorld()
    {
        var store = new MemoryPreferenceStore();
        World.Preferences = store;
        var custom = new ApplicationShell(new ApplicationShellSettings { PackageIdentifier = "com.hush.other" });
        Application.Current = custom;

        Assert.Equal("com.hush.other", Application.PackageIdentifier);
        // The order of the arguments matters: reading Application.DeviceId first creates the id
        // and writes it to the store, and only then does GetString look for it.
        Assert.Equal(Application.DeviceId, store.GetString(ApplicationShell.DeviceIdKey));

        World.Reset(seed: 2);
        Assert.NotSame(custom, Application.Current);
        Assert.Equal("com.hush.game", Application.PackageIdentifier);
        // After a reset the opener is again one that only records, so later tests cannot start a
        // real browser.
        Assert.IsType<RecordingAddressOpener>(Application.Current.Opener);
    }

    [Fact]
    public void SettingsGiveIdentityModeDebugFlagAndLanguage()
    {
        var shell = new ApplicationShell(new ApplicationShellSettings
        {
            InstallMode = InstallMode.Development,
            Debug = false,
            VersionAssembly = typeof(World).Assembly,
            Environment = name => name == "LANG" ? "fr_FR.UTF-8" : null,
        });

        Assert.Equal("com.hush.game", shell.PackageIdentifier);
        Assert.Equal(InstallMode.Development, shell.InstallMode);
        Assert.False(shell.IsDebug);
        // With no Debug setting the flag falls back to the build's own.
        Assert.Equal(ApplicationShell.IsDebugBuild, new ApplicationShell().IsDebug);
        Assert.Equal("fr", shell.SystemLanguage);
        Assert.Equal("fr-FR", shell.SystemCulture);
        Assert.Equal(typeof(World).Assembly.GetName().Version!.ToString(3), shell.Version);
        Assert.DoesNotContain('+', shell.Version);
        // The informational version may add build details after a plus sign; the plain one has
        // three numbers and nothing more.
        Assert.True(shell.InformationalVersion == shell.Version || shell.InformationalVersion.StartsWith(shell.Version + "+", StringComparison.Ordinal));
    }

    [Fact]
    public void QuitAsksTheWorldToStopAndTheClockIsTheOneGiven()
    {
        var clock = new ManualClock(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        Application.Current = new ApplicationShell(clock: clock);
        clock.Advance(TimeSpan.FromSeconds(90));

        Assert.Equal(new DateTime(2025, 3, 1, 12, 1, 30, DateTimeKind.Utc), Application.UtcNow);
        Assert.False(World.QuitRequested);
        // Quit only raises a flag on the world. The host checks it before stepping, so none of the
        // 10 frames asked for is run.
        Application.Quit();
        Assert.True(World.QuitRequested);
        Assert.Equal(0, Host.StepFrames(10));
    }

    /// <summary>A store on a full disk: every write is refused (and would be logged), every read finds nothing.</summary>
    private sealed class FullDiskStore : PreferenceStore
    {
        public int Writes { get; private set; }

        public override bool HasKey(string key) => false;

        public override void DeleteKey(string key)
        {
        }

        public override void DeleteAll()
        {
        }

        public override void Save()
        {
        }

        public override IReadOnlyList<KeyValuePair<string, PreferenceValue>> ReadAll() => [];

        protected override PreferenceValue? Read(string key) => null;

        /// <summary>
        /// Counts the attempt and drops the value, so a later Read still finds nothing.
        /// </summary>
        protected override void Write(string key, PreferenceValue value) => Writes++;
    }
}
