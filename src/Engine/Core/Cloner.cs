/*
 * Copies a game object with its components and children, and returns the counterpart of whichever
 * object was passed in. `CloneTree` first builds the empty copies and fills a map from source to
 * copy; `CopyFields` and `CopyValue` then fill in the components, using that map to redirect
 * references. Only after that does the copy join a scene, take its pose and become active.
 * Reflection results are cached per type in two static dictionaries, each guarded by its own lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Deadstack.Engine;

/// <summary>
/// Deep copy of an object tree. Component fields are copied; references into the copied tree are
/// remapped to the copy, references outside it are kept. Lists, arrays, dictionaries and
/// [Serializable] records are copied too, so clones never share mutable state with their original.
/// Fields marked [NonSerialized] and delegates are left as the new instance's constructor set them.
/// </summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        if (!EngineObject.Exists(original)) throw new ArgumentException("cannot instantiate a destroyed or missing object");
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot instantiate {original.GetType().Name}"),
        };
        // Compared by reference, so a type that overrides equality cannot make two objects share
        // one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copyRoot = CloneTree(sourceRoot, map);
        // Needs the finished map: a field may point to a component further down the tree, which
        // has no copy until `CloneTree` returns. Transforms are left out because their pose and
        // children were copied there.
        foreach (var (src, dst) in map)
            if (src is Component sc && src is not Transform) CopyFields(sc, (Component)dst, map);
        // A second pass, so that each `OnCloned` finds the fields of the whole tree already
        // copied, not just its own.
        foreach (var (src, dst) in map)
            if (src is Component sc && src is not Transform) ((Component)dst).OnCloned(sc);

        var rt = Runtime.Current;
        Vector3 worldPos = position ?? sourceRoot.transform.position;
        Quaternion worldRot = rotation ?? sourceRoot.transform.rotation;
        rt.scenes.AdoptClone(copyRoot, parent);
        // Under a parent and with no position given, the copy keeps its local pose. Without a
        // parent it takes the source's world position: a source at local (1, 0, 0) under an
        // unrotated, unscaled parent at (10, 0, 0) gives a copy at (11, 0, 0).
        if (position.HasValue || parent is null)
        {
            copyRoot.transform.position = worldPos;
            copyRoot.transform.rotation = worldRot;
        }
        // Left until last, so that whatever activation starts finds fields, parent and pose in
        // place.
        Lifecycle.RefreshActive(copyRoot);
        // Passing a component clones its whole object and returns the matching component of the
        // copy.
        return (T)map[original];
    }

    static GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = GameObject.CreateTemplate(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.activeSelfFlag = src.activeSelfFlag;
        dst.transform.CopyLocalPose(src.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            // The template already made its own transform. A component merely queued for
            // destruction is not yet `destroyed`, so it is still copied.
            if (c is Transform || c.destroyed) continue;
            var type = c.GetType();
            // Without a public parameterless constructor the instance is created raw: no field
            // initialiser runs, and fields that are not copied stay at zero or null.
            var copy = (Component)(type.GetConstructor(Type.EmptyTypes) is not null
                ? Activator.CreateInstance(type)!
                : RuntimeHelpers.GetUninitializedObject(type));
            // The lifecycle is held back because the fields still have their initial values.
            dst.AttachComponent(copy, runLifecycle: false);
            map[c] = copy;
        }
        foreach (var child in src.transform.children)
        {
            if (child.gameObject.destroyed) continue;
            var childCopy = CloneTree(child.gameObject, map);
            dst.transform.AdoptClonedChild(childCopy.transform);
        }
        return dst;
    }

    /// <summary>
    /// Both objects must have the same type, since the field list is taken from the source and
    /// applied to the copy.
    /// </summary>
    static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    /// <summary>
    /// Picks the case by the value's runtime type. Only engine objects are looked up in the map, so
    /// one list held by two fields becomes two separate lists.
    /// </summary>
    static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // `Fields` skips delegate fields, so this catches delegates held in collections: a
            // list of three handlers becomes a list of three nulls.
            case Delegate: return null;
        }
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum) return value;
        if (t.IsArray)
        {
            var arr = (Array)value;
            var elem = t.GetElementType()!;
            var copy = Array.CreateInstance(elem, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), elem, map), i);
            return copy;
        }
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var list = (IList)value;
                var elem = t.GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(t, list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, elem, map));
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var dict = (IDictionary)value;
                var args = t.GetGenericArguments();
                var copy = (IDictionary)Activator.CreateInstance(t)!;
                // Keys are copied as well, so an entry keyed by a component inside the tree ends
                // up keyed by that component's copy.
                foreach (DictionaryEntry e in dict) copy[CopyValue(e.Key, args[0], map)!] = CopyValue(e.Value, args[1], map);
                return copy;
            }
        }
        if (t.IsValueType)
        {
            // Structs holding references (rare) are copied field by field; plain ones by value.
            if (!HasReferences(t)) return value;
            // Kept boxed while it is filled, because reflection would otherwise set fields on a
            // temporary copy of the struct.
            var boxed = RuntimeHelpers.GetUninitializedObject(t);
            CopyFields(value, boxed, map);
            return boxed;
        }
        // System types are excluded even when marked serializable; a type with no namespace passes
        // the test.
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            var copy = t.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(t)! : RuntimeHelpers.GetUninitializedObject(t);
            CopyFields(value, copy, map);
            return copy;
        }
        return value; // shared assets: meshes, materials, sprites, clips
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly Dictionary<Type, bool> refCache = new();

    static FieldInfo[] Fields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Climbs the base types because reflection does not report inherited private fields.
            // Stopping before `EngineObject` keeps the destroy flags from being copied.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Read-only fields are skipped only on `Transform`. Elsewhere they are
                    // overwritten, which is how a cloned `Animator` gets its own parameter
                    // dictionaries. `Component._gameObject` is marked [NonSerialized], so the copy
                    // stays attached to its new object.
                    if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly && f.DeclaringType == typeof(Transform)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            return fieldCache[type] = list.ToArray();
        }
    }

    /// <summary>
    /// True if the struct holds a class-typed field at any depth, strings included. A struct of
    /// three floats gives false and is returned as it is. The recursive call takes the same lock
    /// again, which C# allows on one thread.
    /// </summary>
    static bool HasReferences(Type t)
    {
        lock (refCache)
        {
            if (refCache.TryGetValue(t, out var r)) return r;
            r = false;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && (f.FieldType.IsValueType ? HasReferences(f.FieldType) : true)) { r = true; break; }
            return refCache[t] = r;
        }
    }
}
