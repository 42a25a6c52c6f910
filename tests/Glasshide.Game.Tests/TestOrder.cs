// The game's singletons are static, so two tests running at once would share them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
