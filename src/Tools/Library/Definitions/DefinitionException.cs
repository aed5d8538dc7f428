namespace Tintaria.Tools.Library.Definitions;

/// <summary>A source definition that cannot make a valid library (a missing drawing, a clash of ids, a bad shape).</summary>
public sealed class DefinitionException(string message) : Exception(message);
