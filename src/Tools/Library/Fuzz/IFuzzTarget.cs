namespace Tintaria.Tools.Library.Fuzz;

/// <summary>What a reader made of one damaged input.</summary>
public enum FuzzVerdict
{
    /// <summary>Read without complaint (the damage hit nothing that matters, or made another valid input).</summary>
    Accepted,

    /// <summary>Refused with the reader's own clear error (a <c>PackageException</c>, a logged refusal).</summary>
    Refused,
}

/// <summary>One damaged copy of a seed input and how it was damaged, for the report.</summary>
public sealed record FuzzMutant(byte[] Bytes, string How);

/// <summary>
/// One input the app reads (a package, the catalogue, the remote settings, the localisation table) and the
/// reader it goes through. Anything but a verdict (an exception escaping <see cref="Feed"/>) is a fault.
/// </summary>
public interface IFuzzTarget
{
    string Name { get; }

    FuzzMutant Mutate(Random random);

    FuzzVerdict Feed(FuzzMutant mutant);
}

/// <summary>A reader broke a promise without throwing: a damaged file left in place, values that do not match.</summary>
public sealed class FuzzInvariantException(string message) : Exception(message);
