/*
 * Tests how remote settings are fetched, stored and read back when the server, the answer or the
 * stored file fails. A RemoteConfig reads its store file when it is built, and a successful
 * FetchAsync replaces both the values in memory and the file. A second instance on the same store
 * path therefore plays the part of the next program run. The failure tests first make one good
 * fetch, then check that a bad one returns false and leaves values and file as they were.
 */
using Tintaria.Content.Net;
using Tintaria.Content.Tests.Fixtures;
using Tintaria.Engine;

namespace Tintaria.Content.Tests;

public class RemoteConfigTests
{
    /// <summary>
    /// Without retries a failing fetch ends after one attempt, which keeps the failure tests short.
    /// </summary>
    static readonly WebOptions Quick = new() { Retries = 0 };

    [Fact]
    public async Task ReceivedValuesAreKeptAcrossRunsAndMissingKeysGiveTheDefault()
    {
        await using var served = await ServedContent.StartAsync();
        served.AddFile("config.json", """{"AppVersion":"1.0.16","IndiaContactText":"a,b","Build":42,"Beta":true,"Nested":{"x":1}}"""u8.ToArray());
        var store = Path.Join(served.Data, RemoteConfig.StoreFileName);
        var address = served.Url("config.json");
        var config = new RemoteConfig(address, store, Quick);
        // Nothing is stored or fetched yet, so the caller's default comes back.
        Assert.Equal("1.0.14", config.Get("AppVersion", "1.0.14"));

        Assert.True(await config.FetchAsync());

        Assert.Equal("1.0.16", config.Get("AppVersion", "1.0.14"));
        Assert.Equal("a,b", config.Get("IndiaContactText", ""));
        // Numbers and booleans are kept as their JSON text: 42 becomes "42" and true becomes
        // "true". The nested object is not kept, so its key gives the default like a missing one.
        Assert.Equal("42", config.Get("Build", ""));
        Assert.Equal("true", config.Get("Beta", ""));
        Assert.Equal("none", config.Get("Nested", "none"));
        Assert.Equal("", config.Get("UsaContactText", ""));

        // With the server gone, the values of the next run can only come from the store file.
        await served.Server.StopAsync();
        var nextRun = new RemoteConfig(address, store, Quick);
        Assert.Equal("1.0.16", nextRun.Get("AppVersion", "1.0.14"));
        Assert.False(await nextRun.FetchAsync());
        Assert.Equal("a,b", nextRun.Get("IndiaContactText", ""));
        // The store is the only file in the folder, so saving leaves no temporary file behind.
        Assert.Equal([RemoteConfig.StoreFileName], Directory.GetFiles(served.Data).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("missing.json")]
    [InlineData("broken.json")]
    [InlineData("list.json")]
    public async Task AFailedFetchKeepsTheLastValues(string file)
    {
        await using var served = await ServedContent.StartAsync();
        served.AddFile("config.json", """{"AppVersion":"2.0"}"""u8.ToArray());
        // The three bad answers differ in kind: missing.json is never added, broken.json stops in
        // the middle of a value, and list.json is valid JSON but not an object.
        served.AddFile("broken.json", """{"AppVersion":"""u8.ToArray());
        served.AddFile("list.json", """["AppVersion"]"""u8.ToArray());
        var store = Path.Join(served.Data, RemoteConfig.StoreFileName);
        Assert.True(await new RemoteConfig(served.Url("config.json"), store, Quick).FetchAsync());
        // The exact text is kept to show later that the failed fetch did not rewrite the file.
        var stored = File.ReadAllText(store);

        var config = new RemoteConfig(served.Url(file), store, Quick);
        Assert.False(await config.FetchAsync());

        Assert.Equal("2.0", config.Get("AppVersion", "1.0.14"));
        Assert.Equal(stored, File.ReadAllText(store));
    }

    /// <summary>Stored files an earlier run or a damaged disk may leave: not JSON, not an object, texts that are no Unicode.</summary>
    public static TheoryData<string, string> DamagedStoreFiles => new()
    {
        { "not json", "{not json" },
        { "a list", """["AppVersion"]""" },
        { "lone surrogate in a value", """{"AppVersion":"\ud800"}""" },
        { "lone surrogate in a key", """{"\udc00x":"1.0.16"}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedStoreFiles))]
    public void ADamagedStoreFileIsSetAsideWithAWarningAndTheRunStartsFromTheDefaults(string fault, string content)
    {
        using var root = new TempFolder();
        var store = Path.Join(root.Path, RemoteConfig.StoreFileName);
        File.WriteAllText(store, content);
        using var warnings = new Warnings();

        // The address is never contacted, because this test does not fetch; building the object is
        // enough to read the damaged file.
        var config = new RemoteConfig("http://127.0.0.1:1/config.json", store);

        Assert.Equal("1.0.14", config.Get("AppVersion", "1.0.14"));
        Assert.Empty(config.Values);
        Assert.False(File.Exists(store), fault);
        var aside = Assert.Single(Directory.GetFiles(root.Path));
        // The damaged file is renamed and not deleted: its content stays readable under the
        // store's name plus ".broken-" and a suffix.
        Assert.StartsWith(store + ".broken-", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        // One warning must name both paths, so that a reader of the log can find the file that was
        // set aside.
        Assert.Contains(warnings.Lines, w => w.Contains(store, StringComparison.Ordinal) && w.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public async Task FetchedTextThatIsNoUnicodeIsRefusedWithALogLineAndTheLastValuesStay()
    {
        await using var served = await ServedContent.StartAsync();
        served.AddFile("config.json", """{"AppVersion":"2.0"}"""u8.ToArray());
        // The raw string writes the escape as plain ASCII characters, so the JSON is well formed
        // and the lone surrogate appears only once the escape is decoded.
        served.AddFile("surrogate.json", """{"AppVersion":"\ud800"}"""u8.ToArray());
        var store = Path.Join(served.Data, RemoteConfig.StoreFileName);
        Assert.True(await new RemoteConfig(served.Url("config.json"), store, Quick).FetchAsync());
        var stored = File.ReadAllText(store);
        using var warnings = new Warnings();
        var config = new RemoteConfig(served.Url("surrogate.json"), store, Quick);

        Assert.False(await config.FetchAsync());
        Assert.Equal("2.0", config.Get("AppVersion", "1.0.14"));
        Assert.Equal(stored, File.ReadAllText(store));
        Assert.Contains(warnings.Lines, w => w.Contains(served.Url("surrogate.json"), StringComparison.Ordinal) && w.Contains("not valid Unicode", StringComparison.Ordinal));
    }

    /// <summary>The warnings logged while it lives (from any thread).</summary>
    sealed class Warnings : IDisposable
    {
        readonly List<string> lines = [];

        /// <summary>
        /// MessageLogged is static, so Dispose has to remove the handler, or it would go on
        /// collecting during later tests.
        /// </summary>
        public Warnings() => Log.MessageLogged += Collect;

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (lines)
                {
                    // Returns a copy made under the lock, so a caller can walk through it while
                    // another thread logs.
                    return [.. lines];
                }
            }
        }

        void Collect(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                lock (lines)
                {
                    lines.Add(message);
                }
            }
        }

        public void Dispose() => Log.MessageLogged -= Collect;
    }
}
