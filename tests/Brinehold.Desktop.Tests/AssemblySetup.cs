// The host tests share the engine's static facades and start child windows; one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
