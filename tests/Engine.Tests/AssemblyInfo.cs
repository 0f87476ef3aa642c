// The engine keeps its clock, scenes and stores in process-wide state, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
