// The game's records (the save record, the run-time state) and its scene controllers are process-wide by design,
// and every test here goes through them, so these tests run one at a time. The engine under them shares nothing.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
