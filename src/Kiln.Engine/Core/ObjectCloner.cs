/*
 * Copies a GameObject subtree in passes that share one map from each source object to its copy.
 * BuildTree recursively creates the objects and components and fills that map. CopyFields runs
 * only once the map is complete, so a reference to an object built later still finds its copy.
 * Place then attaches the root and sets its pose, and RefreshTree comes last. Clone returns the
 * map entry of whatever was passed in, so cloning a component yields the matching component of the
 * new tree.
 */
using System.Collections;
using System.Reflection;

namespace KilnEngine;

/// <summary>Deep copies for instantiate. The tree is built first with no callbacks, saved fields are
/// copied with references into the original tree redirected to the copy, and only then is the copy
/// placed and brought to life.</summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Values nested this deep are shared instead of copied, which also ends cycles: a serialisable
    /// object whose field points to itself gives 16 chained copies (depths 0 to 15), the last one
    /// pointing back to the original.
    /// </summary>
    private const int MaxValueDepth = 16;

    public static EngineObject Clone(EngineObject original, Transform? parent, bool keepWorld, (Vector3 Position, Quaternion Rotation)? placement)
    {
        var source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (source == null)
        {
            // With no GameObject behind it there is nothing to place, so parent, keepWorld and
            // placement are ignored here.
            return original.CloneDetached();
        }

        if (parent != null)
        {
            // Checked before anything is created, so a refusal leaves no half-built copy behind.
            HierarchyDepth.EnsureRoom(parent, source.transform);
        }

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = BuildTree(source, map);
        foreach (var (from, to) in map.ToArray())
        {
            // Transforms are left out because BuildTree has already carried over their placement.
            if (from is Component fromComponent && from is not Transform)
            {
                CopyFields(fromComponent, (Component)to, map);
            }
        }

        Place(copy, source, parent, keepWorld, placement);
        copy.World.Lifecycle.RefreshTree(copy);
        return map[original];
    }

    private static GameObject BuildTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.Name, source.transform is RectTransform)
        {
            layer = source.layer,
            tag = source.tag,
            HideFlags = source.HideFlags,
        };
        copy.SetActiveSelfSilently(source.activeSelf);
        copy.transform.CopyPlacementFrom(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var component in source.ComponentList)
        {
            // The copy got its transform from the GameObject constructor and it is already in the
            // map; creating another would give the object two.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var cloned = copy.CreateDetachedComponent(component.GetType());
            // SavedFields stops at Behaviour, so the enabled state is not among the copied fields
            // and has to be carried over here.
            if (component is Behaviour behaviour)
            {
                ((Behaviour)cloned).SetEnabledSilently(behaviour.enabled);
            }

            map[component] = cloned;
        }

        foreach (var child in source.transform.ChildList)
        {
            var childCopy = BuildTree(child.gameObject, map);
            copy.transform.AdoptSilently(childCopy.transform);
        }

        return copy;
    }

    private static void Place(GameObject copy, GameObject source, Transform? parent, bool keepWorld, (Vector3 Position, Quaternion Rotation)? placement)
    {
        var scene = parent?.gameObject.scene ?? copy.World.Scenes.ActiveScene;
        if (parent == null)
        {
            scene.AddRoot(copy);
        }
        else
        {
            parent.AdoptSilently(copy.transform);
        }

        var t = copy.transform;
        // An explicit placement is in world space and wins over keepWorld. Without one, a root
        // copy or keepWorld takes the source's world pose: a source at (6,0,0) lands at (6,0,0)
        // even under a parent at (10,0,0). Otherwise what CopyPlacementFrom set stays. The pose is
        // written after parenting, since adopting later could shift it.
        if (placement is { } p)
        {
            t.position = p.Position;
            t.rotation = p.Rotation;
        }
        else if (parent == null || keepWorld)
        {
            t.rotation = source.transform.rotation;
            t.position = source.transform.position;
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        // Both components have the same runtime type, so one set of FieldInfo objects reads the
        // source and writes the copy.
        foreach (var field in SavedFields.Of(from.GetType()))
        {
            field.SetValue(to, CopyValue(field.GetValue(from), map, 0));
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                // This case comes before the serialisable test below, so engine objects outside
                // the cloned tree stay shared and are never deep-copied.
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case string:
                return value;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth >= MaxValueDepth)
        {
            return value;
        }

        if (value is Array array)
        {
            // The element type comes from the array itself, not from the declared field, so an
            // array of a derived type keeps that type.
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            }

            return copy;
        }

        // Matches List<> exactly; a class derived from it falls through to the tests below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                list.Add(CopyValue(item, map, depth + 1));
            }

            return list;
        }

        // Plain data classes marked serialisable are copied member by member, like component fields;
        // anything else is shared between original and copy.
        if (!type.IsValueType && type.IsDefined(typeof(SerializableAttribute)) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // Fields that fail this test keep the value the copy's own constructor gave them.
                if (!field.IsInitOnly && (field.IsPublic || field.IsDefined(typeof(SerializedFieldAttribute))))
                {
                    field.SetValue(copy, CopyValue(field.GetValue(value), map, depth + 1));
                }
            }

            return copy;
        }

        return value;
    }
}
