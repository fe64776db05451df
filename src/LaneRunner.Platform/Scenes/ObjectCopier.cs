namespace LaneRunner.Platform.Scenes;

/// <summary>
/// Copies an object tree with its components. Component fields that refer to objects or
/// components inside the copied tree are pointed at their copies; arrays and lists are copied
/// so that copies never share them; everything else (clips, sprites, materials, templates outside
/// the tree) is shared. Which fields each component type has comes from the build-time table
/// (<see cref="ComponentTypes"/>), not from reflection.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(GameHost host, SceneObject original, SceneObject? parent)
    {
        var copyMap = new CopyMap();
        var map = copyMap.map;
        var copy = CopyTree(host, original, parent, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, copyMap);
        foreach (var pair in map)
            if (pair.Value is Component c) c.OnCopied();
        foreach (var pair in map)
            if (pair.Key is SceneObject src && pair.Value is SceneObject dst && !src.activeSelf) dst.activeSelf = false;
        copy.RecomputeActive();
        return copy;
    }

    private static SceneObject CopyTree(GameHost host, SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = host.CreateObject(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        map[src] = dst;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var clone = c.ShallowCopy();
            clone.owner = null;
            clone.host = null;
            clone.enabledSelf = c.enabledSelf;
            clone.createdCalled = false;
            clone.firstFrameDone = false;
            clone.enabledCallbackState = false;
            clone.destroyed = false;
            map[c] = clone;
        }
        foreach (var child in src.children)
            if (!child.destroyed) CopyTree(host, child, dst, map);
        // Attach after the children exist, in the original's order.
        foreach (var c in src.components)
            if (map.TryGetValue(c, out var clone)) host.Attach(dst, (Component)clone);
        return dst;
    }

    private static void Remap(Component c, CopyMap map)
    {
        var remaps = ComponentTypes.Of(c.GetType()).Remaps;
        for (int i = 0; i < remaps.Length; i++) remaps[i](c, map);
    }
}
