// The game's singletons are static, so the game's tests share them and must run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
