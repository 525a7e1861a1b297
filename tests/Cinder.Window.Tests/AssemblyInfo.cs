// The engine is process-wide state: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Nothing a test does leaves this machine: checked after every test.
[assembly: Cinder.Tests.Support.StaysOnThisMachine]

// Every game this assembly runs, in this process or another, keeps its user's data in a temporary folder.
internal static class UserDataModule
{
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        Cinder.Tests.Support.TestUserData.Install();
        // The game's code is wired as the executable wires it, for the tests that drive it without its scenes.
        Cinder.Game.Flow.GameComposition.Compose();
    }
}
