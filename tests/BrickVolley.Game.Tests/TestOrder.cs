// The game keeps some state process-wide, as a shipped game does (the settings store, analytics, the log), so its
// tests run one at a time; the whole assembly takes a few seconds either way.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
