// The executable runs on the process-wide engine: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
