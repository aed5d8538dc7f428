namespace Tintaria.Tools.Library.Art;

/// <summary>A coloured-in sample of a page, encoded, with the colour of every region.</summary>
public sealed record ColouredPage(ColouringPlan Plan, byte[] Png, IReadOnlyList<ColouredRegion> Regions);
