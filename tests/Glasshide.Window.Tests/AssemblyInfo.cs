// Some of these tests play the game in this process to make the recordings the real program replays; the
// game's singletons are static, so those games must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
