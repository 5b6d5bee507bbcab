/*
 * Copies an object tree in passes while the hierarchy is suspended. CopyTree builds the new
 * objects and raw component clones and records each original with its copy in a map. Remap then
 * redirects the clones' reference fields through that map, which has to be complete first because
 * a field may point at a part copied later. The cloned hooks follow, and Resume finally releases
 * the held activation, so Awake and OnEnable meet a finished copy.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace TambleChef.Engine.Objects;

/// <summary>
/// Deep copy of an object tree. Components are cloned memberwise; any field (also inside arrays and lists, and
/// delegate targets) that points into the copied tree is pointed at the copy; arrays and lists are copied;
/// everything else (records, sprites, clips) stays shared.
/// </summary>
internal static class ObjectCopier
{
    // Type metadata only: shared by every world, never world state.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    internal static GameObject Copy(World world, GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, out Dictionary<EngineObject, EngineObject> map)
    {
        // Compares keys by identity, so an equality override on an engine or game type cannot
        // merge two parts.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Original, Component Copy)>();
        var objects = world.Objects;
        objects.Suspend();
        GameObject root;
        try
        {
            var container = parent is null ? objects.NewRootContainer : null;
            root = CopyTree(world, original, parent, container, map, copies);
            root.copyRoot = true;
            if (position is { } p)
            {
                root.transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.transform.Rotation = r;
            }

            for (var i = 0; i < copies.Count; i++)
            {
                Remap(copies[i].Copy, map);
            }

            // A separate loop, so that each hook finds all the other components already remapped.
            for (var i = 0; i < copies.Count; i++)
            {
                try
                {
                    copies[i].Copy.InvokeCloned();
                }
                catch (Exception e) when (world.Swallow(e, copies[i].Copy, "OnCloned"))
                {
                }
            }
        }
        finally
        {
            // Stands in finally because a copy that throws would otherwise leave the hierarchy
            // suspended and hold back later activations.
            objects.Resume();
        }

        return root;
    }

    private static GameObject CopyTree(
        World world,
        GameObject source,
        Transform? parent,
        Scenes.Scene? container,
        Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> copies)
    {
        var copy = new GameObject(world, source.name, parent, container)
        {
            activeSelf = source.activeSelf,
        };
        map[source] = copy;
        map[source.transform] = copy.transform;
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localScale = source.transform.localScale;
        copy.transform.localRotation = source.transform.localRotation;

        // Components first (so the copy's own parts exist), then children in order.
        var components = source.components;
        // Starts at 1 because slot 0 holds the transform, which the new object already has and
        // whose values were copied above.
        for (var i = 1; i < components.Count; i++)
        {
            var original = components[i];
            var clone = (Component)original.CloneRaw();
            clone.ResetForCopy();
            // The raw clone still names the original's owner, and Attach throws for a component
            // that has one.
            clone.gameObject = null!;
            map[original] = clone;
            world.Objects.Attach(copy, clone);
            copies.Add((original, clone));
        }

        var children = source.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            CopyTree(world, children[i].gameObject, copy.transform, null, map, copies);
        }

        return copy;
    }

    private static void Remap(Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        var fields = FieldsOf(copy.GetType());
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            var value = field.GetValue(copy);
            if (value is null)
            {
                continue;
            }

            var remapped = RemapValue(value, map);
            // A reference that did not change needs no write. Arrays and lists come back as new
            // instances, so the copy gets its own.
            if (!ReferenceEquals(remapped, value))
            {
                field.SetValue(copy, remapped);
            }
        }
    }

    private static object? RemapValue(object value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject engineObject:
                // A reference to something outside the copied tree is not in the map and stays as
                // it is.
                return map.TryGetValue(engineObject, out var copy) ? copy : engineObject;
            case Delegate callback:
                return RemapDelegate(callback, map);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                // Clone already copied value-type elements, and these are not searched for
                // references. Other elements go through RemapValue, so nested arrays and lists are
                // copied too.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        var element = arrayCopy.GetValue(i);
                        if (element is not null)
                        {
                            arrayCopy.SetValue(RemapValue(element, map), i);
                        }
                    }
                }

                return arrayCopy;
            case IList list when IsGenericList(list.GetType()):
                var listCopy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
                for (var i = 0; i < list.Count; i++)
                {
                    var element = list[i];
                    listCopy.Add(element is null ? null : RemapValue(element, map));
                }

                return listCopy;
            default:
                return value;
        }
    }

    /// <summary>
    /// Splits a multicast delegate and rebinds the entries whose target was copied, keeping their
    /// order. With one handler on a copied panel and one on an object outside the tree, the first
    /// moves to the panel's copy and the second stays. Static handlers and closures stay too, as
    /// their target is no engine object.
    /// </summary>
    private static Delegate RemapDelegate(Delegate callback, Dictionary<EngineObject, EngineObject> map)
    {
        var invocations = callback.GetInvocationList();
        var changed = false;
        var result = new Delegate[invocations.Length];
        for (var i = 0; i < invocations.Length; i++)
        {
            var d = invocations[i];
            if (d.Target is EngineObject target && map.TryGetValue(target, out var copy))
            {
                result[i] = Delegate.CreateDelegate(d.GetType(), copy, d.Method);
                changed = true;
            }
            else
            {
                result[i] = d;
            }
        }

        // Returning the same instance when nothing was rebound lets Remap skip the write.
        return changed ? Delegate.Combine(result)! : callback;
    }

    /// <summary>
    /// Matches List&lt;T&gt; itself. A class derived from it falls through to the default case and
    /// stays shared with the original.
    /// </summary>
    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Instance fields declared below the engine's own base classes (game and widget state).</summary>
    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        // Each level is asked for its own fields, because reflection on the derived type alone
        // leaves out the private fields of its base classes.
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var field in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Value-type fields keep what the raw clone gave them, so they are left out of the
                // remapping.
                if (!field.FieldType.IsValueType)
                {
                    result.Add(field);
                }
            }
        }

        return result.ToArray();
    });
}
