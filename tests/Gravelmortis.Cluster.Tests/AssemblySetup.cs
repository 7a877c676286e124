// Each test starts its own Redis and servers; they share the machine's ports, so one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
