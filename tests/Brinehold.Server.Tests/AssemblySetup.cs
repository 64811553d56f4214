// The game client's identity stores and the engine facades are static, so the tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
