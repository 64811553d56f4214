// Engine tests share the static facades (current engine, log sinks), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
