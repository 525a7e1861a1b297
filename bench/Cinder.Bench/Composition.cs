namespace Cinder.Bench;

// The game's code is wired as the executable wires it, in this process and in the benchmark
// runner's own child processes, which load this assembly without going through Program.Main.
internal static class Composition
{
#pragma warning disable CA2255 // a host's start-up: the benchmarks drive game code without its scenes
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init() => Cinder.Game.Flow.GameComposition.Compose();
}
