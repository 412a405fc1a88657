// The sound device and the window are one per process, so desktop tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
