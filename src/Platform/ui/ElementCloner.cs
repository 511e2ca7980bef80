using System.Collections;
using System.Reflection;

namespace Platform.UI;

/// <summary>
/// Deep copy of an element tree. Fields of the copied components that point at elements or
/// components inside the original tree are pointed at their copies; lists and arrays of such
/// references become new collections, so the copy shares nothing mutable with the original.
/// </summary>
internal static class ElementCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static Element Clone(Element source, Element? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyNode(source, map, copies);
        foreach (var c in copies)
        {
            Remap(c, map);
        }

        if (parent is not null)
        {
            root.SetParent(parent);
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
            copy.AddClonedChild(CopyNode(child, map, copies));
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

            if (value is Element or Component)
            {
                if (map.TryGetValue(value, out var mapped))
                {
                    f.SetValue(c, mapped);
                }
            }
            else if (value is Array array && IsReferenceCollection(array.GetType().GetElementType()))
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item is not null && map.TryGetValue(item, out var mapped))
                    {
                        copy.SetValue(mapped, i);
                    }
                }

                f.SetValue(c, copy);
            }
            else if (value is IList list && value.GetType().IsGenericType &&
                     value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                     IsReferenceCollection(value.GetType().GetGenericArguments()[0]))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    copy.Add(item is not null && map.TryGetValue(item, out var mapped) ? mapped : item);
                }

                f.SetValue(c, copy);
            }
        }
    }

    private static bool IsReferenceCollection(Type? t) =>
        t is not null && (typeof(Element).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t));

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs))
            {
                return fs;
            }

            var list = new List<FieldInfo>();
            for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
            {
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            }

            fs = [.. list];
            FieldCache[t] = fs;
            return fs;
        }
    }
}
