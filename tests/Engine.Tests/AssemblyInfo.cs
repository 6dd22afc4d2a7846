// The runtime's shortcuts (time, random, lookups) and the log are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
