// The engine, the prefs store and the game's class-wide state are process-wide: tests of one
// assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
