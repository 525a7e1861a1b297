using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Game.Foundation;

/// <summary>
/// A fixed ring of pre-made, inactive copies of one template, handed out in turn with no record of
/// which are in use: the copy handed out <c>Count</c> requests earlier comes back. Callers set up,
/// activate and later deactivate whatever they receive.
/// </summary>
public sealed class TQStorageObject<T> where T : Component
{
    private int nNowIndex;
    private int nMaxIndex;

    public T?[] Storage { get; private set; } = Array.Empty<T?>();

    public int size => Storage.Length;

    /// <summary>
    /// Makes <paramref name="Count"/> copies of the template at <paramref name="Path"/> under
    /// <paramref name="Trans"/>, each deactivated. A missing template leaves the pool empty.
    /// </summary>
    public void Initialize(string Path, Transform? Trans, int Count)
    {
        Initialize(Count);
        var template = Resources.LoadTemplate(Path);
        if (template == null)
        {
            Log.Error($"Pool of {typeof(T).Name}: no template at {Path}; the pool stays empty");
            Initialize(0);
            return;
        }
        for (int i = 0; i < Storage.Length; i++)
        {
            var obj = SceneObject.Instantiate(template, new Vector3(0, 0, 10), 0f);
            obj.Transform.SetParent(Trans);
            obj.SetActive(false);
            var component = obj.GetComponent<T>();
            if (component == null) Log.Error($"Pool of {typeof(T).Name}: template {Path} has no {typeof(T).Name}");
            Storage[i] = component;
        }
    }

    /// <summary>An array of empty slots; nothing is made.</summary>
    public void Initialize(int Count)
    {
        Count = Math.Max(0, Count);
        Storage = new T?[Count];
        nNowIndex = 0;
        nMaxIndex = Count;
    }

    /// <summary>The next element in turn: 1, 2, ..., Count - 1, 0, 1, ... after set-up; null for an empty pool.</summary>
    public T? GetStorageObject()
    {
        if (nMaxIndex <= 0) return null;
        nNowIndex = nNowIndex + 1 == nMaxIndex ? 0 : nNowIndex + 1;
        return Storage[nNowIndex];
    }

    /// <summary>The element at <paramref name="index"/> in creation order; null outside the pool.</summary>
    public T? GetStorageObject(int index) => (uint)index < (uint)Storage.Length ? Storage[index] : null;
}
