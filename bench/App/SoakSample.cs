namespace Tintaria.Bench.App;

/// <summary>What the soak measured at one point: memory after a full collection, and the view's timings.</summary>
public readonly record struct SoakSample(int Visits, double RssMegabytes, double AnonymousMegabytes, double ManagedMegabytes, double OpenMilliseconds, double FrameMilliseconds, double WorkMilliseconds, int DatasetLoads);
