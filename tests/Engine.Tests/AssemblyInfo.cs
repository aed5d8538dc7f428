// The engine runs one world at a time (World.Current), so its tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
