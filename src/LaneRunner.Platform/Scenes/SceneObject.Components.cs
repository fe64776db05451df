/*
 * Attaches components to an object and searches its tree by type or name; the recursive searches
 * check a parent before its children and do not skip hidden objects or disabled components.
 */
using System.Numerics;

namespace LaneRunner.Platform.Scenes;

public sealed partial class SceneObject
{
    // ----- components -----
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        // Inside a batch, wiring waits for the batch's end, so needed fields may still be null on
        // return.
        Host.Attach(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            // Searches this child's whole branch first, so a match deep under it beats one on the
            // next child itself.
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing, so a caller reusing a list must empty it first.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in children) child.GetComponentsInChildren(into);
    }

    /// <summary>The child with this name, directly under this object, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of this object and everything under it by name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        // Exact, case-sensitive match.
        if (Name == name) return this;
        foreach (var c in children)
        {
            var f = c.FindDescendant(name);
            if (f != null) return f;
        }
        return null;
    }
}
