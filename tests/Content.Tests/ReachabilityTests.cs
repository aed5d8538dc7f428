/*
 * Tests the reachability monitor against real local servers, both when it polls in the background
 * and when it is asked for a single check. The polling test collects Changed events in a blocking
 * queue, because they arrive while the test is waiting.
 */
using Tintaria.Content.Net;
using Tintaria.Content.Tests.Fixtures;

namespace Tintaria.Content.Tests;

public class ReachabilityTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task FlipsWhenTheServerStopsAndComesBack()
    {
        await using var served = await ServedContent.StartAsync();
        var address = served.Server.BaseAddress;
        // Starting from "not reachable" makes the first successful check a change, so Changed
        // fires with true.
        using var reachability = new Reachability(address.ToString(), TimeSpan.FromMilliseconds(100), assumeReachable: false);
        var changes = new System.Collections.Concurrent.BlockingCollection<bool>();
        reachability.Changed += changes.Add;

        reachability.Start();
        Assert.True(changes.TryTake(out var first, Patience));
        Assert.True(first);
        Assert.True(reachability.IsReachable);

        await served.Server.StopAsync();
        Assert.True(changes.TryTake(out var second, Patience));
        Assert.False(second);
        Assert.False(reachability.IsReachable);

        // The new server takes the old port, because the monitor keeps asking the same address.
        await using var back = new Server.ContentServer(served.Content, address.Port);
        await back.StartAsync();
        Assert.True(changes.TryTake(out var third, Patience));
        Assert.True(third);
    }

    [Fact]
    public async Task AnyHttpAnswerCountsAsReachableAndReadingNeverWaits()
    {
        using var server = new FaultyServer(_ => new FaultyReply(404, []));
        using var reachability = new Reachability(server.Url("ping"), assumeReachable: false);

        // Reading the property reports the assumed state and starts no wait; only the awaited
        // check turns it to true.
        Assert.False(reachability.IsReachable);
        Assert.True(await reachability.CheckNowAsync());
        Assert.True(reachability.IsReachable);
    }

    [Fact]
    public void RefusesAnAddressThatIsNotHttp() =>
        Assert.Throws<ArgumentException>(() => new Reachability("ftp://example.invalid/"));
}
