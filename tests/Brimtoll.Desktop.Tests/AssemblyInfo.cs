// The window tests share one private display and start one program at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
