/*
 * Kills a separate writer process at random moments, 25 times over the same folder, and reopens
 * the store after each kill to compare it with what the writer had acknowledged. The values found
 * are carried in held, which gives the next writer its starting point.
 */
using Tintaria.Engine;

namespace Tintaria.Engine.Tests.Storage;

public class StoreKillTests : StoreFolder
{
    const int Runs = 25;

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_each_key_at_its_last_acknowledged_value_or_the_next()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var held = new Dictionary<string, int> { ["alpha"] = 0, ["beta"] = 0, ["gamma"] = 0 };
        var committed = 0;

        for (var run = 0; run < Runs; run++)
        {
            using var writer = new StoreWriterProcess(Folder, held);
            // Most kills land in the middle of the write loop; some during start-up and the store's opening.
            if (run % 5 == 0)
            {
                Thread.Sleep(random.Next(0, 200));
            }
            else
            {
                Assert.True(writer.WaitForFirstWrite(), $"the writer stopped before writing: {writer.Errors}");
                Thread.Sleep(random.Next(0, 40));
            }
            var acknowledged = writer.Kill();
            Assert.True(writer.Errors.Length == 0, $"run {run}: {writer.Errors}");

            using var store = Open();
            Assert.True(store.IsDurable);
            Assert.Empty(Warnings);
            foreach (var (key, ack) in acknowledged)
            {
                var value = store.GetInt(key, 0);
                // The kill can fall between a commit and its acknowledgement. With 7 acknowledged
                // the store may hold 7 or 8; 6 would be a lost write.
                Assert.True(value == ack || value == ack + 1,
                    $"run {run} (seed {seed}): \"{key}\" holds {value}, last acknowledged {ack}");
                // Adds the gain since the previous run: 12 found after 9 adds 3.
                committed += value - held[key];
                held[key] = value;
            }
        }

        Assert.True(committed > Runs, $"only {committed} values were written");
        Assert.Empty(Directory.GetFiles(Folder, "*.broken-*"));
    }
}
