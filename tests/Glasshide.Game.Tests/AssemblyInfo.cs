// The game's singletons (score.instance, nv.instance...) are static, as the behaviours expect: tests that
// build game scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
