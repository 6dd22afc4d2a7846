// Singletons (myInstance), pools and the runtime's shortcuts are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
