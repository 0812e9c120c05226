/*
 * Clones in two stages: CopyObject walks the template tree, building inactive copies and noting
 * each original and its copy in a map, then Clone makes three passes over the component pairs to
 * redirect fields, run OnCloned and attach. The map is complete before the first redirect, so a
 * reference may point up, down or across the tree. Lifecycle deferral surrounds the whole run and
 * the root is activated last, so components wake in a finished tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace BrickVolley.Engine.Core;

/// <summary>
/// Copies a template object with its components and children. Each component is copied field by field;
/// references to objects, transforms or components inside the template are redirected to their copies,
/// and arrays and lists are copied (with the same redirection) so copies never share a collection.
/// Other references (sprites, clips, texts) are shared, as they are read-only content.
/// Awake and OnEnable of the copies run after every reference is redirected.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, float? rotation)
    {
        var context = template.Context;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        // Needs the matching EndDeferral in the finally block, because the depth is counted: a
        // missed one would leave later components waiting. When deferrals nest, only the call that
        // brings the depth to zero wakes them.
        context.Lifecycle.BeginDeferral();
        try
        {
            var root = CopyObject(template, context, map, pairs);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorld: false);
            }

            // Position and Rotation are world values, so they are set after parenting, when the
            // setters can convert them. Under an unrotated parent at x 10 with scale 2, world x 14
            // is stored as local x 2. Null keeps the template's local value.
            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }

            foreach (var (original, copy) in pairs)
            {
                Redirect(copy, map);
            }

            foreach (var (original, copy) in pairs)
            {
                copy.OnCloned(original);
            }

            // CopyObject leaves the copies' component lists empty, so its parenting and activation
            // changes reach no component. Attaching adds each clone to its object and registers it
            // for the frame passes.
            foreach (var (_, copy) in pairs)
            {
                copy.GameObject.AttachCloned(copy);
            }

            root.SetActive(template.ActiveSelf);
            return root;
        }
        finally
        {
            context.Lifecycle.EndDeferral();
        }
    }

    private static GameObject CopyObject(GameObject source, EngineContext context, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.Name, context)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };

        // Children are attached while the copy is inactive, so nothing wakes before the whole tree exists.
        copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            // MemberwiseClone is protected, hence the reflected call. It runs no constructor and
            // copies references as they are, so the clone still points into the template until
            // Redirect.
            var clone = (Component)MemberwiseCloneMethod.Invoke(component, null)!;
            clone.ResetForClone();
            clone.BindForClone(copy);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = source.Transform.GetChild(i).GameObject;
            var childCopy = CopyObject(child, context, map, pairs);
            // A new object starts as a scene root; parenting takes it off that list, and keepWorld
            // false preserves the local values taken from the source.
            childCopy.Transform.SetParent(copy.Transform, keepWorld: false);
            childCopy.SetActive(child.ActiveSelf);
        }

        return copy;
    }

    private static void Redirect(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null)
            {
                continue;
            }

            var replaced = RedirectValue(value, map);
            if (!ReferenceEquals(replaced, value))
            {
                field.SetValue(copy, replaced);
            }
        }
    }

    private static object RedirectValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        switch (value)
        {
            case Array array when !array.GetType().GetElementType()!.IsValueType || array.Rank > 1:
                var copiedArray = (Array)array.Clone();
                if (array.Rank == 1)
                {
                    // An array holding a template child and an outside object becomes one holding
                    // the child's copy and the same outside object; nested arrays and lists are
                    // copied by the recursion.
                    for (var i = 0; i < copiedArray.Length; i++)
                    {
                        var element = copiedArray.GetValue(i);
                        if (element is not null)
                        {
                            copiedArray.SetValue(RedirectValue(element, map), i);
                        }
                    }
                }

                return copiedArray;
            case Array valueArray:
                return valueArray.Clone();
            // Matches List<T> itself, not classes derived from it. The count goes to the
            // constructor as capacity, so the new list starts empty and is filled in order.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copiedList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var element in list)
                {
                    copiedList.Add(element is null ? null : RedirectValue(element, map));
                }

                return copiedList;
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields does not return private fields of base classes, so each level is read
        // separately, with DeclaredOnly preventing duplicates. The walk stops before Component,
        // whose own fields are therefore not redirected here.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.FieldType.IsValueType || field.FieldType.IsArray)
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    });
}
