// The log and the stored settings are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
