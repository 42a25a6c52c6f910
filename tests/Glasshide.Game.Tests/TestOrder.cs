// The game's singletons are static, so its tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
