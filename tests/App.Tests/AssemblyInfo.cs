// The app keeps run-wide state (the world, the language, stored settings), so its tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
