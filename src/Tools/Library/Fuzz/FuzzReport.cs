using System.Globalization;
using System.Text;

namespace Tintaria.Tools.Library.Fuzz;

/// <summary>What a fuzz run found: per target the mutants read, accepted and refused, and the faults by kind with a first example.</summary>
public sealed class FuzzReport(int seed)
{
    readonly Dictionary<string, TargetCounts> targets = [];
    readonly Dictionary<string, Fault> faults = [];

    public int Seed { get; } = seed;

    public IReadOnlyDictionary<string, TargetCounts> Targets => targets;

    /// <summary>Faults by kind: the target, the exception and where it was thrown.</summary>
    public IReadOnlyDictionary<string, Fault> Faults => faults;

    public int Mutants => targets.Values.Sum(t => t.Mutants);

    public sealed class TargetCounts
    {
        public int Mutants;
        public int Accepted;
        public int Refused;
        public int Faults;
        public double Milliseconds;
        public double SlowestMilliseconds;
        public string Slowest = "";
    }

    /// <summary>One kind of fault: how often, and the first mutant that showed it (its index reproduces it with the seed).</summary>
    public sealed record Fault(string Kind, int FirstMutant, string How, string Message)
    {
        public int Count { get; set; } = 1;
    }

    internal TargetCounts For(string target) => targets.TryGetValue(target, out var counts) ? counts : targets[target] = new TargetCounts();

    internal void AddFault(string target, string kind, int mutant, string how, string message)
    {
        For(target).Faults++;
        var key = $"{target}: {kind}";
        if (faults.TryGetValue(key, out var known))
        {
            known.Count++;
        }
        else
        {
            faults[key] = new Fault(key, mutant, how, message);
        }
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"fuzz: seed {Seed}, {Mutants} mutants, {faults.Values.Sum(f => f.Count)} faults of {faults.Count} kind(s)");
        foreach (var (name, t) in targets)
        {
            text.AppendLine(CultureInfo.InvariantCulture,
                $"  {name}: {t.Mutants} mutants, {t.Accepted} accepted, {t.Refused} refused, {t.Faults} faults; {t.Milliseconds / Math.Max(1, t.Mutants):F2} ms a mutant, slowest {t.SlowestMilliseconds:F0} ms ({t.Slowest})");
        }
        foreach (var fault in faults.Values.OrderByDescending(f => f.Count))
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"  FAULT {fault.Kind} ×{fault.Count}; first: mutant {fault.FirstMutant} ({fault.How}): {fault.Message}");
        }
        return text.ToString().TrimEnd();
    }
}
