using Tintaria.Content.Net;
using Tintaria.Content.Tests.Fixtures;

namespace Tintaria.Content.Tests;

public class RemoteConfigTests
{
    static readonly WebOptions Quick = new() { Retries = 0 };

    [Fact]
    public async Task ReceivedValuesAreKeptAcrossRunsAndMissingKeysGiveTheDefault()
    {
        await using var served = await ServedContent.StartAsync();
        served.AddFile("config.json", """{"AppVersion":"1.0.16","IndiaContactText":"a,b","Build":42,"Beta":true,"Nested":{"x":1}}"""u8.ToArray());
        var store = Path.Join(served.Data, RemoteConfig.StoreFileName);
        var address = served.Url("config.json");
        var config = new RemoteConfig(address, store, Quick);
        Assert.Equal("1.0.14", config.Get("AppVersion", "1.0.14"));

        Assert.True(await config.FetchAsync());

        Assert.Equal("1.0.16", config.Get("AppVersion", "1.0.14"));
        Assert.Equal("a,b", config.Get("IndiaContactText", ""));
        Assert.Equal("42", config.Get("Build", ""));
        Assert.Equal("true", config.Get("Beta", ""));
        Assert.Equal("none", config.Get("Nested", "none"));
        Assert.Equal("", config.Get("UsaContactText", ""));

        await served.Server.StopAsync();
        var nextRun = new RemoteConfig(address, store, Quick);
        Assert.Equal("1.0.16", nextRun.Get("AppVersion", "1.0.14"));
        Assert.False(await nextRun.FetchAsync());
        Assert.Equal("a,b", nextRun.Get("IndiaContactText", ""));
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
        served.AddFile("broken.json", """{"AppVersion":"""u8.ToArray());
        served.AddFile("list.json", """["AppVersion"]"""u8.ToArray());
        var store = Path.Join(served.Data, RemoteConfig.StoreFileName);
        Assert.True(await new RemoteConfig(served.Url("config.json"), store, Quick).FetchAsync());
        var stored = File.ReadAllText(store);

        var config = new RemoteConfig(served.Url(file), store, Quick);
        Assert.False(await config.FetchAsync());

        Assert.Equal("2.0", config.Get("AppVersion", "1.0.14"));
        Assert.Equal(stored, File.ReadAllText(store));
    }

    [Fact]
    public void ABrokenStoreFileStartsFromTheDefaults()
    {
        using var root = new TempFolder();
        var store = Path.Join(root.Path, RemoteConfig.StoreFileName);
        File.WriteAllText(store, "{not json");

        var config = new RemoteConfig("http://127.0.0.1:1/config.json", store);

        Assert.Equal("1.0.14", config.Get("AppVersion", "1.0.14"));
        Assert.Empty(config.Values);
    }
}
