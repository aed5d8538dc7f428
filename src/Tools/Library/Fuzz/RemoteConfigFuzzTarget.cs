using System.Text;
using Tintaria.Content;

namespace Tintaria.Tools.Library.Fuzz;

/// <summary>
/// The remote settings document, as fetched text and as the file an earlier run stored. The fetch's reader must
/// answer with values or a refusal; the stored file must give a settings object whatever it holds, and a file
/// that is refused must be moved aside (no longer at its place) with the values starting empty.
/// </summary>
public sealed class RemoteConfigFuzzTarget(byte[] seed, string workFolder) : IFuzzTarget
{
    public string Name => "remote settings";

    public FuzzMutant Mutate(Random random) =>
        (random.Next(3) != 0 ? JsonMutations.Mutate(seed, random) : null) ?? ByteMutations.Mutate(seed, random);

    public FuzzVerdict Feed(FuzzMutant mutant)
    {
        var fetched = RemoteConfig.Parse(Encoding.UTF8.GetString(mutant.Bytes), "the fuzzer");
        var folder = Directory.CreateDirectory(Path.Combine(workFolder, "remote")).FullName;
        foreach (var left in Directory.GetFiles(folder))
        {
            File.Delete(left);
        }
        var store = Path.Combine(folder, RemoteConfig.StoreFileName);
        File.WriteAllBytes(store, mutant.Bytes);
        var stored = RemoteConfig.Parse(File.ReadAllText(store), store);
        var config = new RemoteConfig("http://127.0.0.1:1/remote.json", store);
        if (stored is null && (File.Exists(store) || config.Values.Count > 0))
        {
            throw new FuzzInvariantException("a refused stored file was left in place or gave values");
        }
        if (stored is not null && (!File.Exists(store) || config.Values.Count != stored.Count))
        {
            throw new FuzzInvariantException("a readable stored file was moved aside or gave other values");
        }
        return fetched is null ? FuzzVerdict.Refused : FuzzVerdict.Accepted;
    }
}
