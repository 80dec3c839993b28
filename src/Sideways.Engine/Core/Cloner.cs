/*
 * Copies a game object tree in passes that share one identity map from each original object to its
 * copy. CopyTree first builds the new objects with memberwise-copied components and fills the map;
 * at that point fields still hold the original's references. Remap then goes through each
 * component's fields, using the cached plan from PlanFor, and CopyValue redirects, duplicates or
 * shares each value. OnCloned hooks run last, when the whole tree is wired up. The map must be
 * complete before remapping starts, because a component may refer to one that is copied later.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sideways.Engine;

/// <summary>
/// Copies an object tree from a template or a live object. Fields that point inside the original
/// tree are pointed at the matching parts of the copy; arrays, lists and [Serializable] records
/// are copied; fields marked [NonSerialized] start at their default; everything else is shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// One field Remap has to handle: reset true sets it to its type's default, false sends its
    /// value through CopyValue.
    /// </summary>
    sealed class FieldPlan
    {
        public FieldInfo field;
        public bool reset;
    }

    static readonly Dictionary<Type, FieldPlan[]> plans = new();
    static readonly Type[] engineBases = { typeof(EngineObject), typeof(Component), typeof(Behaviour) };

    /// <summary>
    /// Given a component, copies its whole game object with all children and returns that
    /// component's counterpart from the map.
    /// </summary>
    internal static T Instantiate<T>(T original, Transform parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "Cannot copy a missing object.");
        GameObject src = original as GameObject ?? (original as Component)?.gameObject;
        // Compares by identity, so two originals that count as equal still get separate entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Holds back Awake until fields point into the copy; the finally ends the deferral even
        // when copying throws.
        Runtime.BeginDeferredAwake();
        GameObject copy;
        try
        {
            Scene target = parent != null ? parent.gameObject.Scene : SceneManager.SceneForNewObjects;
            copy = CopyTree(src, target, map);
            copy.name = src.name + "(Clone)";
            if (parent != null) copy.transform.SetParent(parent, false);
            // Applied after parenting, so the parent's own pose does not shift the requested one.
            if (position.HasValue) copy.transform.position = position.Value;
            if (rotation.HasValue) copy.transform.rotation = rotation.Value;
            // Transforms are left out because CopyTree has already set their pose and parent.
            foreach (var kv in map)
                if (kv.Key is Component oc && kv.Value is Component nc && oc is not Transform) Remap(nc, oc, map);
            // A separate pass, so each hook sees every component remapped; a hook that throws is
            // reported and the rest still run.
            foreach (var kv in map)
                if (kv.Key is Component oc && kv.Value is Component nc && oc is not Transform)
                    try { nc.OnCloned(oc); } catch (Exception e) { Runtime.Report(nc, "OnCloned", e); }
            if (parent == null) Runtime.RefreshActive(copy);
        }
        finally { Runtime.EndDeferredAwake(); }
        if (original is GameObject) return (T)(object)copy;
        return (T)map[original];
    }

    static GameObject CopyTree(GameObject src, Scene scene, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name, scene, scene == null) { tag = src.tag, layer = src.layer };
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.CopyLocalFrom(src.transform);
        if (!src.activeSelf) go.SetActive(false);
        foreach (var c in src.components)
        {
            // The new object already has its transform, mapped above. A destroyed component gets
            // no map entry.
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)ShallowCopy(c);
            // Must come before attaching: the memberwise copy of a running behaviour still says it
            // has been awakened and started.
            ResetEngineState(nc);
            map[c] = nc;
            go.AttachComponent(nc);
        }
        foreach (var child in src.transform.children)
        {
            var cc = CopyTree(child.gameObject, scene, map);
            cc.transform.SetParent(go.transform, false);
            cc.transform.CopyLocalFrom(child.transform);
        }
        return go;
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It runs no constructor or field
    /// initialiser.
    /// </summary>
    static readonly MethodInfo memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static object ShallowCopy(object o) => memberwise.Invoke(o, null)!;

    static void ResetEngineState(Component c)
    {
        c.destroyed = false;
        if (c is Behaviour b)
        {
            b.awakeCalled = b.startCalled = b.enabledCalled = b.queued = false;
            b.hooks = BehaviourHooks.None;
        }
    }

    static FieldPlan[] PlanFor(Type t)
    {
        if (plans.TryGetValue(t, out var p)) return p;
        var list = new List<FieldPlan>();
        // Climbs the base types one by one because reflection omits a base class's private fields.
        // Stops at the engine bases, whose state ResetEngineState handles.
        for (var cur = t; cur != null && cur != typeof(object) && Array.IndexOf(engineBases, cur) < 0; cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The memberwise copy already has these right, so they need a plan only when they
                // must be reset.
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) { if (!f.IsNotSerialized) continue; }
                list.Add(new FieldPlan { field = f, reset = f.IsNotSerialized });
            }
        }
        p = list.ToArray();
        plans[t] = p;
        return p;
    }

    static void Remap(object target, object source, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(target.GetType()))
        {
            var f = plan.field;
            if (plan.reset)
            {
                // Initialisers are not rerun: a [NonSerialized] int declared as -1 starts at 0 in
                // the copy.
                f.SetValue(target, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            if (f.FieldType.IsValueType && !IsCopyStruct(f.FieldType)) continue;
            var v = f.GetValue(source);
            var nv = CopyValue(v, map);
            if (!ReferenceEquals(v, nv) || f.FieldType.IsValueType) f.SetValue(target, nv);
        }
    }

    static bool IsCopyStruct(Type t) => t.IsValueType && !t.IsPrimitive && !t.IsEnum && t.Namespace != "System.Numerics" && t.GetCustomAttribute<SerializableAttribute>() != null;

    static object CopyValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // An object outside the copied tree has no entry and stays shared.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Delegate d: return RebindDelegate(d, map);
            case EngineEvent ev:
            {
                var n = new EngineEvent();
                foreach (var h in ev.handlers) n.handlers.Add((Action)RebindDelegate(h, map));
                return n;
            }
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var n = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) n.SetValue(CopyValue(arr.GetValue(i), map), i);
                return n;
            }
        }
        var type = v.GetType();
        if (type.IsGenericType)
        {
            var gd = type.GetGenericTypeDefinition();
            if (gd == typeof(EngineEvent<>))
            {
                var n = Activator.CreateInstance(type)!;
                var src = (IList)type.GetField("handlers", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(v)!;
                var dst = (IList)type.GetField("handlers", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(n)!;
                foreach (var h in src) dst.Add(RebindDelegate((Delegate)h, map));
                return n;
            }
            // Tested before the [Serializable] case, which skips System types; a Dictionary
            // therefore falls through and is shared.
            if (gd == typeof(List<>))
            {
                var src = (IList)v;
                var n = (IList)Activator.CreateInstance(type, src.Count)!;
                foreach (var e in src) n.Add(CopyValue(e, map));
                return n;
            }
        }
        if (type.IsValueType && IsCopyStruct(type))
        {
            // Reflection handed over a fresh box, so writing into it leaves the source's struct
            // alone.
            object boxed = v;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.FieldType.IsPrimitive) f.SetValue(boxed, CopyValue(f.GetValue(boxed), map));
            return boxed;
        }
        if (!type.IsValueType && type.GetCustomAttribute<SerializableAttribute>() != null && !type.Namespace?.StartsWith("System") == true)
        {
            // Records are not entered in the map, so one held by two fields becomes two copies.
            var n = ShallowCopy(v);
            Remap(n, v, map);
            return n;
        }
        return v;
    }

    static Delegate RebindDelegate(Delegate d, Dictionary<object, object> map)
    {
        if (d == null) return null;
        var list = d.GetInvocationList();
        Delegate result = null;
        foreach (var part in list)
        {
            var p = part;
            // Rebinds only handlers whose target was copied. Static methods, outside targets and
            // lambdas that captured locals keep their target, so with one inside and one outside
            // handler only the first changes.
            if (part.Target != null && map.TryGetValue(part.Target, out var nt))
                p = Delegate.CreateDelegate(part.GetType(), nt, part.Method);
            result = Delegate.Combine(result, p);
        }
        return result;
    }
}
