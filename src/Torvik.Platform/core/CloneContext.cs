using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Torvik.Platform;

/// <summary>
/// Maps a template's objects and components to their copies while a hierarchy is cloned, so that
/// references inside the copied hierarchy point at the copies and references outside stay put.
/// </summary>
public sealed class CloneContext
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Map(EngineObject source, EngineObject copy) => _map[source] = copy;

    /// <summary>The copy of a template object or component, or the value itself when it lies outside.</summary>
    public T? Remap<T>(T? value) where T : class
    {
        if (value is EngineObject o && _map.TryGetValue(o, out var copy)) return (T)(object)copy;
        return value;
    }

    /// <summary>Copies every field not marked [NonSerialized] from one component to another of the same type.</summary>
    public void CopyFields(Component source, Component target)
    {
        foreach (var f in FieldsOf(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source)));
    }

    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject o: return _map.TryGetValue(o, out var copy) ? copy : o;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var result = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) result.SetValue(CopyValue(arr.GetValue(i)), i);
                return result;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) result.Add(CopyValue(item));
                return result;
            }
            default: return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var ty = t; ty != null && ty != typeof(Behaviour) && ty != typeof(Component); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || (f.IsInitOnly && f.FieldType.IsValueType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
