// The log, the stored settings and the managers' instances are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
