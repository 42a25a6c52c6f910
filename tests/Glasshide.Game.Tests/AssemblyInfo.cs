// The game's singletons are static, so two worlds must never run side by side in this test assembly.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
