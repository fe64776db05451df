using System.Collections;
using System.Reflection;

namespace LaneRunner.Platform.Scenes;

/// <summary>
/// Copies an object tree with its components. Component fields that refer to objects or
/// components inside the copied tree are pointed at their copies; arrays and lists are copied
/// so that copies never share them; everything else (clips, sprites, materials, templates outside
/// the tree) is shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Copy(GameHost host, SceneObject original, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(host, original, parent, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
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
            var clone = (Component)CloneShallow(c);
            clone.owner = null;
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

    private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object CloneShallow(object o) => memberwiseClone.Invoke(o, null)!;

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType && fi.FieldType != typeof(string))
                        list.Add(fi);
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    private static bool IsCollection(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var m)) return m;
        if (value is Array arr)
        {
            var copy = (Array)arr.Clone();
            if (!arr.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                }
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
            foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
            return copy;
        }
        return value;
    }
}
