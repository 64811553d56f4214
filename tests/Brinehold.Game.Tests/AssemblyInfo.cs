// The tests share static state (the current engine, single instances, platform services), so the
// classes of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
