// The runtime's shortcuts follow the runtime whose frame runs and each test captures its own log, so tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
