using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.State;

namespace TQ.Patten;

/// <summary>
/// Base of a scene component that exists at most once and is reached through <see cref="Instance"/>.
/// The first read finds the component in the scene or makes an object named after T's full type name
/// (not kept across scene loads). Once any T is destroyed or the application quits, the singleton is
/// closed: <see cref="Instance"/> gives null for the rest of the process.
/// </summary>
public class Singleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static bool applicationIsQuitting;

    static Singleton()
    {
        // A fresh engine (tests, a restart) is a fresh process for the singleton.
        EngineCore.ResetHooks += static () =>
        {
            _instance = null;
            applicationIsQuitting = false;
        };
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            if (_instance == null || _instance.IsDestroyed)
                _instance = SceneObject.FindObjectOfType<T>();
            if (_instance == null)
            {
                var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                _instance = obj.AddComponent<T>();
            }
            return _instance;
        }
    }

    public static bool HasInstance => !IsDestroyed;

    public static new bool IsDestroyed => _instance == null || _instance.IsDestroyed;

    protected override void OnDestroy() => Close();

    protected override void OnApplicationQuit() => Close();

    private static void Close()
    {
        _instance = null;
        applicationIsQuitting = true;
    }
}

/// <summary>
/// The find-or-create accessor of the game's managers: the component already in the scene, or a new
/// object of the given name, kept across scene loads, holding a fresh one.
/// <code>public static DataManager instance => PersistentInstance.Get(ref _instance, "DataManager");</code>
/// </summary>
public static class PersistentInstance
{
    public static T Get<T>(ref T? field, string objectName) where T : Component, new()
    {
        if (field == null || field.IsDestroyed)
            field = SceneObject.FindObjectOfType<T>();
        if (field == null)
        {
            var obj = new SceneObject(objectName);
            SceneObject.DontDestroyOnLoad(obj);
            field = obj.AddComponent<T>();
        }
        return field;
    }
}
