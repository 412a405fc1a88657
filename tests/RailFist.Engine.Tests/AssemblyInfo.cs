// The running scene, the log and the stored settings are process-wide, so engine tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
