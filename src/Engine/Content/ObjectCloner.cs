/*
 * Cloning runs in two steps that share one map from each original to its copy. CopyTree walks the
 * hierarchy depth first, creates the objects and components, and fills the map and a list of the
 * original components. Clone then goes through that list and calls CopyMembers, which passes each
 * bound value through CopyValue. CopyValue swaps mapped references for their copies and goes back
 * into CopyMembers or CopyCollection for nested data, arrays and lists.
 */
using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;

namespace Palmstorm.Engine.Content;

/// <summary>
/// Copies an object hierarchy with its components' bound members. References into the copied tree are
/// remapped to the copies; references elsewhere (prefabs, assets, other objects) stay; arrays, lists and
/// [Serializable] nested data are copied, data assets shared. The caller defers handlers until it returns.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject original, Scene scene, Transform? parent)
    {
        // Keys compare by identity, so two components whose Equals calls them equal still get
        // separate entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<Component>();
        var copy = CopyTree(original, scene, parent, map, pairs);
        // Members after the whole tree exists, so references to later siblings remap too.
        for (var i = 0; i < pairs.Count; i++)
        {
            var from = pairs[i];
            CopyMembers(from, (Component)map[from], map);
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject original, Scene scene, Transform? parent, Dictionary<object, object> map, List<Component> pairs)
    {
        var from = original.Transform;
        var go = scene.CreateObject(original.Name, parent, from is RectTransform);
        go.Tag = original.Tag;
        go.Layer = original.Layer;
        if (!original.ActiveSelf)
            go.SetActive(false);
        var to = go.Transform;
        to.SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
        to.LocalScale = from.LocalScale;
        if (from is RectTransform)
            CopyMembers(from, to, map);
        // Object and transform are both registered, because a field may refer to either one.
        map[original] = go;
        map[from] = to;
        var components = original.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A skipped component gets no map entry, so a reference to it keeps pointing at the
            // original.
            if (!c.IsAlive)
                continue;
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = made;
            go.AddComponent(made);
            pairs.Add(c);
        }
        for (var i = 0; i < from.ChildCount; i++)
            CopyTree(from.GetChild(i).GameObject, scene, to, map, pairs);
        return go;
    }

    private static void CopyMembers(object from, object to, Dictionary<object, object> map)
    {
        var members = MemberMap.For(from.GetType()).Members;
        for (var i = 0; i < members.Length; i++)
        {
            var m = members[i];
            try
            {
                m.Set(to, CopyValue(m.Get(from), map));
            }
            catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException)
            {
                // One property that cannot be copied (its getter or setter throws) must not stop the copy.
                var owner = to is Component c ? c.GameObject : null;
                // TargetInvocationException only wraps what the getter or setter threw, so the
                // inner message is the useful one.
                owner?.Runtime.Log.Error($"Copy of {from.GetType().Name}.{m.Name} on '{owner.Name}' failed: {e.InnerException?.Message ?? e.Message}");
            }
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value == null)
            return null;
        var type = value.GetType();
        switch (CopyKinds.For(type))
        {
            case CopyKind.SceneReference:
                // A field pointing at a child inside the cloned tree gets the child's copy; one
                // pointing at an object outside it finds no entry and keeps its value.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case CopyKind.Collection:
                return CopyCollection(value, type, map);
            case CopyKind.Nested:
                if (type.IsValueType)
                {
                    // The getter handed back a fresh box: fill it in place.
                    CopyMembers(value, value, map);
                    return value;
                }
                // A class instance needs a new object; otherwise the original and the copy would
                // share one and edits to either would show in both.
                var copy = Activator.CreateInstance(type, nonPublic: true)!;
                CopyMembers(value, copy, map);
                return copy;
            default:
                return value;
        }
    }

    private static object CopyCollection(object value, Type type, Dictionary<object, object> map)
    {
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            // Array.Clone is shallow, which is enough when the elements are values with nothing
            // inside to remap. Other arrays go through CopyValue element by element.
            if (element.IsValueType && CopyKinds.For(element) == CopyKind.Shared)
                return array.Clone();
            var copy = Array.CreateInstance(element, array.Length);
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        var list = (IList)value;
        // The count is passed as the capacity, as List<T> takes it. The new list still starts
        // empty, so items are added in order rather than set by index.
        var result = (IList)Activator.CreateInstance(type, list.Count)!;
        for (var i = 0; i < list.Count; i++)
            result.Add(CopyValue(list[i], map));
        return result;
    }
}
