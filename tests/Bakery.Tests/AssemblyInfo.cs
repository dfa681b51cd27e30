// Scene tests share the game's process-wide values (singletons, the wallet, the day's counters).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
