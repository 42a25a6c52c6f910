// The game's singletons are static fields, so tests that load scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
