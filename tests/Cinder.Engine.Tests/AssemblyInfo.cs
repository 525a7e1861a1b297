// The engine is process-wide state: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Nothing a test does leaves this machine: checked after every test.
[assembly: Cinder.Tests.Support.StaysOnThisMachine]
