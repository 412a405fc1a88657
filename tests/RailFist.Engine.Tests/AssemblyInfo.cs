// The engine keeps one running scene in a static, so engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
