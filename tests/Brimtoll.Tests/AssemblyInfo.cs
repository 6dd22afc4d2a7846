// Each runtime keeps its own state and each test its own log capture, so tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
