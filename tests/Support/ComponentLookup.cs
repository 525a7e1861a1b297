using Cinder.Engine.Scene;

namespace Cinder.Tests.Support;

/// <summary>Finds the parts a screen is made of by their type, on the screen's own object.</summary>
public static class ComponentLookup
{
    /// <summary>The component of type <typeparamref name="T"/> on the same object as <paramref name="screen"/>; fails when there is none.</summary>
    public static T Part<T>(this Component screen) where T : class =>
        screen.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{screen.SceneObject.Name} has no {typeof(T).Name}");

    /// <summary>The one live component of type <typeparamref name="T"/> in the scene, shown or not.</summary>
    public static T One<T>() where T : class
    {
        var all = SceneObject.FindObjectsOfType<T>(includeInactive: true);
        if (all.Count != 1) throw new Xunit.Sdk.XunitException($"{all.Count} objects of {typeof(T).Name} in the scene, not one");
        return all[0];
    }

    /// <summary>The one live component of type <typeparamref name="T"/> on an object named <paramref name="name"/>, shown or not.</summary>
    public static T Named<T>(string name) where T : Component
    {
        var all = SceneObject.FindObjectsOfType<T>(includeInactive: true).Where(c => c.SceneObject.Name == name).ToList();
        if (all.Count != 1) throw new Xunit.Sdk.XunitException($"{all.Count} objects named \"{name}\" with a {typeof(T).Name} in the scene, not one");
        return all[0];
    }

    /// <summary>The one live object named <paramref name="name"/> that holds a component or lies above one, shown or not.</summary>
    public static SceneObject Object(string name)
    {
        var found = new HashSet<SceneObject>();
        foreach (var c in SceneObject.FindObjectsOfType<Component>(includeInactive: true))
            for (var t = c.SceneObject.Transform; t != null; t = t.Parent)
                if (t.SceneObject.Name == name) found.Add(t.SceneObject);
        if (found.Count != 1) throw new Xunit.Sdk.XunitException($"{found.Count} objects named \"{name}\" in the scene, not one");
        return found.First();
    }
}
