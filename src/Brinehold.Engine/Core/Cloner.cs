/*
 * Builds a copy of an object tree in two passes, so references can be remapped whatever order they
 * appear in. Clone first has CloneObjects create the bare objects and components, which fills a
 * source-to-copy map and a list of component pairs. It then places the root and walks the pairs
 * twice: once to fill in settings through CopyFields and CopyValue, once to register the
 * components with the runtime. FieldsOf picks the fields by reflection and caches them per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Brinehold.Engine;

/// <summary>
/// Clones object hierarchies. Settings are the public fields and the <see cref="SerializeFieldAttribute"/>
/// fields of each component; references into the cloned hierarchy are remapped to the clones,
/// references outside it are kept, lists and arrays are copied, and nested [Serializable] records are
/// copied by value. Other objects (content definitions, delegates' targets) are shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static EngineObject Clone(EngineObject original, Transform? parent, bool worldPositionStays,
        (Vector3 Position, Quaternion Rotation)? pose = null)
    {
        // A component stands for its whole object: its GameObject's full hierarchy is cloned, and
        // the map lookup at the end returns the component's own copy.
        var sourceGo = original as GameObject ?? ((Component)original).GameObject;
        var runtime = EngineRuntime.CurrentOrDefault;
        if (parent is not null && parent.IsDestroyed)
        {
            Log.Warning($"[Engine] Instantiate of '{sourceGo.Name}' under a destroyed parent; the clone is placed at the scene root.");
            parent = null;
        }
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();

        runtime.BeginCreationBatch();
        try
        {
            var rootClone = CloneObjects(sourceGo, map, pairs, isRoot: true);
            var srcT = sourceGo.Transform;
            var dstT = rootClone.Transform;
            if (parent is not null) dstT.AttachRaw(parent);
            // An explicit pose wins over worldPositionStays. When neither branch runs, the clone
            // keeps the local values from CloneObjects: a source at local (1, 0, 0) under a moved
            // parent gets (1, 0, 0) at the root.
            if (pose is { } p)
            {
                dstT.Position = p.Position;
                dstT.Rotation = p.Rotation;
                dstT.LocalScale = srcT.LocalScale;
            }
            else if (worldPositionStays && parent is not null)
            {
                dstT.Position = srcT.Position;
                dstT.Rotation = srcT.Rotation;
            }
            if (parent is not null) rootClone.Scene = parent.GameObject.Scene;

            // Needs the complete map: a reference to a part not yet created would count as outside
            // and stay on the source.
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            dstT.AfterClone();
            // Components join the engine only now, so their creation hooks see finished settings.
            foreach (var (_, to) in pairs) runtime.ComponentAdded(to);
        }
        finally
        {
            runtime.EndCreationBatch();
        }
        return map[original];
    }

    /// <summary>
    /// Works depth first, pairing an object's transform, then its other components, then its
    /// children, so settings are copied and components registered with parents before children.
    /// </summary>
    private static GameObject CloneObjects(GameObject src, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        var dst = new GameObject(isRoot ? src.Name + "(Clone)" : src.Name, src.Transform.GetType(), template: false);
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Layer = src.Layer;
        dst.Tag = src.Tag;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        pairs.Add((src.Transform, dst.Transform));
        foreach (var c in src.ComponentList)
        {
            // The GameObject constructor has already made the transform, which is paired above. A
            // destroyed component gets no map entry.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            dst.Attach(copy);
            // Behaviour holds this flag in a private field that FieldsOf does not reach, and its
            // public setter would notify the runtime before the copy has joined.
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledSilently(b.Enabled);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var childClone = CloneObjects(child.GameObject, map, pairs, isRoot: false);
            childClone.Transform.AttachRaw(dst.Transform);
        }
        return dst;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields omits private fields of base classes, so each level is read separately with
        // DeclaredOnly. Stopping at the engine bases keeps their internal state out of the copy.
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(Transform); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                // A copied handler would still call the source's targets; the clone keeps what its
                // constructor set.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NonSerializedStateAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // From an array of three transforms, two inside the hierarchy and one outside, the
                // copy holds two clones and the outside original.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Records do not enter the map, so one record held by two fields becomes two copies. One
        // without a public parameterless constructor is shared instead.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.IsInitOnly || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            }
            return copy;
        }
        return value;
    }
}
