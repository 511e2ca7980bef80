using System.Collections;
using System.Reflection;
using Platform.Timing;
using Platform.Tweening;

namespace Platform.UI;

/// <summary>
/// Deep copy of an element tree, independent of the original. In the copied components:
/// references to elements and components inside the original tree point at their copies
/// (also inside arrays, lists and the targets of delegates); arrays and lists are new
/// collections; events keep only their authored bindings, remapped the same way; running
/// things (tweens, timed routines, delayed calls) stay with the original, so those fields are
/// empty in the copy. Any other object is shared, as an asset would be.
/// </summary>
internal static class ElementCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    /// <summary>A detached copy of <paramref name="source"/> and everything under it.</summary>
    public static Element Copy(Element source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyNode(source, map, copies);
        foreach (var c in copies)
        {
            Remap(c, map);
        }

        return root;
    }

    private static Element CopyNode(Element source, Dictionary<object, object> map, List<Component> copies)
    {
        var copy = source.CloneNode();
        map[source] = copy;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var cc = c.CloneShallow();
            map[c] = cc;
            copy.AttachCloned(cc);
            copies.Add(cc);
        }

        foreach (var child in source.Children)
        {
            if (!child.IsDestroyed)
            {
                copy.AddClonedChild(CopyNode(child, map, copies));
            }
        }

        return copy;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null)
            {
                continue;
            }

            switch (value)
            {
                case Tween or Routine or DelayedCall:
                    f.SetValue(c, null);
                    break;
                case IClonedEvent ev:
                    f.SetValue(c, ev.CopyForClone(d => RemapDelegate(d, map)));
                    break;
                case Array array when array.Rank == 1:
                    var copy = (Array)array.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        copy.SetValue(MapValue(copy.GetValue(i), map), i);
                    }

                    f.SetValue(c, copy);
                    break;
                case IList list when IsList(value.GetType()):
                    var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        newList.Add(MapValue(item, map));
                    }

                    f.SetValue(c, newList);
                    break;
                default:
                    var mapped = MapValue(value, map);
                    if (!ReferenceEquals(mapped, value))
                    {
                        f.SetValue(c, mapped);
                    }

                    break;
            }
        }
    }

    private static object? MapValue(object? value, Dictionary<object, object> map) => value switch
    {
        Element or Component when map.TryGetValue(value, out var mapped) => mapped,
        Delegate d => RemapDelegate(d, map),
        _ => value,
    };

    /// <summary>A delegate bound to a component or element of the original is bound to its copy.</summary>
    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Target is { } target && map.TryGetValue(target, out var mapped))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), mapped, parts[i].Method);
                changed = true;
            }
        }

        return changed ? Delegate.Combine(parts)! : d;
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs))
            {
                return fs;
            }

            var list = new List<FieldInfo>();
            for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            {
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.FieldType.IsValueType)
                    {
                        list.Add(f);
                    }
                }
            }

            fs = [.. list];
            FieldCache[t] = fs;
            return fs;
        }
    }
}
