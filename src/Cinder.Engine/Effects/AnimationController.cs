namespace Cinder.Engine.Effects;

/// <summary>
/// A sprite-frame animation that an animator plays: its frames in order, the frames per second and
/// whether it loops. Controllers are found by resource path ("MissileEffect/Control_3"): a builder
/// registered under the path makes it on first load (and the result is cached with the resources).
/// </summary>
public sealed class AnimationController
{
    private static readonly Dictionary<string, Func<AnimationController?>> Builders = new(StringComparer.Ordinal);

    public AnimationController(string name, IReadOnlyList<Sprite> frames, float frameRate = 12f, bool loop = false)
    {
        Name = name;
        Frames = frames;
        FrameRate = frameRate > 0 && float.IsFinite(frameRate) ? frameRate : 12f;
        Loop = loop;
    }

    public string Name { get; }
    public IReadOnlyList<Sprite> Frames { get; }
    public float FrameRate { get; }
    public bool Loop { get; }

    /// <summary>Seconds for one pass over the frames.</summary>
    public float Length => Frames.Count / FrameRate;

    /// <summary>Registers the builder of a controller path (a later registration replaces it).</summary>
    public static void Register(string path, Func<AnimationController?> build) => Builders[path] = build;

    public static bool IsRegistered(string path) => Builders.ContainsKey(path);

    /// <summary>The controller of a path, or null (and one log line) when none is registered.</summary>
    public static AnimationController? Load(string path) => Resources.Load<AnimationController>(path);

    internal static AnimationController? Build(string path) =>
        Builders.TryGetValue(path, out var b) ? b() : null;

    public override string ToString() => Name;
}

internal static class AnimationControllerLoader
{
#pragma warning disable CA2255 // the engine's own start-up: the loader must exist before any use
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() => Resources.RegisterLoader(AnimationController.Build);
}
