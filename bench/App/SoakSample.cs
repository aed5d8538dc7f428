namespace Tintaria.Bench.App;

/// <summary>What the soak measured at one point: memory after a full collection, the view's timings, the processor time a frame cost and the machine's load average.</summary>
public readonly record struct SoakSample(int Visits, double RssMegabytes, double AnonymousMegabytes, double ManagedMegabytes, double OpenMilliseconds, double FrameMilliseconds, double WorkMilliseconds, double ProcessorMilliseconds, double LoadAverage, int DatasetLoads);
