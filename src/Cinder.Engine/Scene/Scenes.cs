using Cinder.Engine.Scene;

namespace Cinder.Engine;

/// <summary>A scene load that runs over several frames; <see cref="IsDone"/> turns true once it has loaded.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, int frames) { SceneName = name; FramesLeft = frames; }
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    internal int FramesLeft;
    internal int TotalFrames => Math.Max(1, FramesLeft);
    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// Scenes by name: each is a builder registered by the game. Loading removes every object that is
/// not persistent and runs the builder. A load asked for during a frame happens at the frame's end.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static string? _pending;
    private static readonly List<SceneLoadOperation> Async = new();

    public static string ActiveScene { get; private set; } = "";
    public static event Action<string>? Loaded;

    public static void Register(string name, Action build) => Builders[name] = build;
    public static bool Exists(string name) => Builders.ContainsKey(name);

    public static void Load(string name)
    {
        if (!Builders.ContainsKey(name)) { Log.Error($"Scene not found: {name}"); return; }
        if (SceneWorld.Current.InFrame) { _pending = name; return; }
        LoadNow(name);
    }

    /// <summary>Loads over <paramref name="frames"/> frames; the scene replaces the old one on the last.</summary>
    public static SceneLoadOperation LoadAsync(string name, int frames = 3)
    {
        var op = new SceneLoadOperation(name, Math.Max(1, frames));
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene not found: {name}");
            op.IsDone = true;
            op.Progress = 1;
            return op;
        }
        Async.Add(op);
        return op;
    }

    /// <summary>Runs at each frame's end.</summary>
    internal static void EndFrame()
    {
        if (Async.Count > 0)
        {
            var op = Async[0];
            op.FramesLeft--;
            op.Progress = Math.Min(0.9f, op.Progress + 0.9f / op.TotalFrames);
            if (op.FramesLeft <= 0)
            {
                Async.RemoveAt(0);
                LoadNow(op.SceneName);
                op.Progress = 1;
                op.IsDone = true;
                op.RaiseCompleted();
            }
        }
        if (_pending != null)
        {
            var name = _pending;
            _pending = null;
            LoadNow(name);
        }
    }

    private static void LoadNow(string name)
    {
        var world = SceneWorld.Current;
        bool inFrame = world.InFrame;
        world.InFrame = false; // teardown and building happen at once
        world.ClearNonPersistent();
        ActiveScene = name;
        try { Builders[name](); }
        finally { world.InFrame = inFrame; }
        Log.Info($"Scene loaded: {name}");
        Loaded?.Invoke(name);
    }

    internal static void Reset()
    {
        Builders.Clear();
        Async.Clear();
        _pending = null;
        ActiveScene = "";
        Loaded = null;
    }
}
