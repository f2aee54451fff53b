/*
 * Copies a GameObject tree in three passes whose order matters. CopyTree builds the objects and
 * components while recording original-to-copy pairs in a map, Redirect then rewrites reference
 * fields on the cloned components through that map, and ActivateTree finally activates the
 * components. Redirecting needs the complete map, because a component may refer to an object that
 * is copied later than itself. A reference to something outside the tree has no map entry and
 * keeps its target.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tamblor.Engine;

/// <summary>Deep copies of object trees: references to objects and components inside the tree are redirected into the copy.</summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Caches the reflection result per concrete component type, so repeated clones skip the field
    /// search.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    public static GameObject Clone(GameObject template, GameObject? parent, string? name)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, parent, name ?? template.Name, map);
        foreach (var (original, clone) in map)
        {
            if (original is Component)
            {
                Redirect((Component)clone, map);
            }
        }
        // Activation waits until references are redirected, so no component is activated here
        // while still pointing into the template.
        if (copy.ActiveInHierarchy)
        {
            ActivateTree(copy);
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject source, GameObject? parent, string name, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Game, name, parent)
        {
            LocalPosition = source.LocalPosition,
            LocalScale = source.LocalScale,
            Rotation = source.Rotation,
            Size = source.Size,
            Tint = source.Tint,
            Alpha = source.Alpha,
        };
        copy.SetActiveSilently(source.ActiveSelf);
        map[source] = copy;
        foreach (var component in source.Components)
        {
            var c = component.CloneUnbound();
            map[component] = c;
            copy.AddUnactivated(c);
        }
        foreach (var child in source.Children)
        {
            // A destroyed child gets no map entry, so references to it stay on the original.
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy, child.Name, map);
            }
        }
        return copy;
    }

    private static void Redirect(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in ReferenceFields.GetOrAdd(clone.GetType(), FindReferenceFields))
        {
            var value = field.GetValue(clone);
            if (value is Array array)
            {
                // A fresh array, so the copy's list of parts is its own and names its own parts.
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    if (copy.GetValue(i) is { } element && map.TryGetValue(element, out var replacedElement))
                    {
                        copy.SetValue(replacedElement, i);
                    }
                }
                field.SetValue(clone, copy);
            }
            else if (value is not null && map.TryGetValue(value, out var replacement))
            {
                field.SetValue(clone, replacement);
            }
        }
    }

    private static void ActivateTree(GameObject obj)
    {
        foreach (var c in obj.Components)
        {
            c.Activate();
        }
        foreach (var child in obj.Children)
        {
            // An inactive child cuts off its whole subtree, including descendants whose own flag
            // is set.
            if (child.ActiveSelf)
            {
                ActivateTree(child);
            }
        }
    }

    private static FieldInfo[] FindReferenceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields for a derived type, so each
        // level is asked for its own. Stopping at Component leaves the fields declared there
        // alone.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsReference(f.FieldType) || (f.FieldType.IsArray && IsReference(f.FieldType.GetElementType()!)))
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    }

    private static bool IsReference(Type type) => type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);
}
