// Game state lives per runtime and every test makes its own, so game tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
