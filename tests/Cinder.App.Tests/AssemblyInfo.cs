// The executable runs on the process-wide engine: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Nothing a test does leaves this machine: checked after every test.
[assembly: Cinder.Tests.Support.StaysOnThisMachine]
