// The engine keeps one current instance per process (as the game's singletons do), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
