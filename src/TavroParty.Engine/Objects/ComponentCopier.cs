/*
 * Copies field values from one component to another by reflection. CopyFields takes the field list
 * of the source's runtime type from FieldsOf, passes each value through CopyValue and writes the
 * result into the same field of the target, so the target must be of that type or derived from it.
 * The caller's remap function decides what an object, component or transform reference becomes.
 * Field lists are cached per type in a concurrent dictionary, since the reflection walk gives the
 * same answer each time.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace TavroParty.Engine.Objects;

/// <summary>
/// Copies a component's settings onto its template copy: public and private instance fields, with
/// references to objects and components inside the template remapped to their copies. Lists and arrays
/// of such references are copied element by element; other reference values are shared.
/// </summary>
internal static class ComponentCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();

    public static void CopyFields(Component source, Component target, Func<object?, object?> remap)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            var v = f.GetValue(source);
            f.SetValue(target, CopyValue(v, f.FieldType, remap));
        }
    }

    private static object? CopyValue(object? v, Type declared, Func<object?, object?> remap)
    {
        switch (v)
        {
            case null: return null;
            case GameObject or Component or Transform: return remap(v);
            // Length and slot order are kept. Null slots are passed to remap too, so it has to
            // accept null.
            case Array arr when IsReferenceElement(arr.GetType().GetElementType()!):
                {
                    var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(remap(arr.GetValue(i)), i);
                    return copy;
                }
            // A shallow clone: the copy gets its own slots, but objects held in them stay shared.
            case Array arr: return arr.Clone();
            case System.Collections.IList list when v.GetType().IsGenericType && IsReferenceElement(v.GetType().GetGenericArguments()[0]):
                {
                    var copy = (System.Collections.IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var e in list) copy.Add(remap(e));
                    return copy;
                }
            // Matches List<T> exactly; other list types fall to the default case and are shared
            // with the source.
            case System.Collections.IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (System.Collections.IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var e in list) copy.Add(e);
                    return copy;
                }
            default: return v;
        }
    }

    private static bool IsReferenceElement(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type t) => fieldsByType.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Stops before Component, so the fields it declares keep the target's own values. Each
        // level is read with DeclaredOnly because GetFields on a derived type leaves out the
        // private fields of its bases.
        for (var c = type; c != null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonCopiedAttribute), true)) continue;
                // Field-like events are stored in delegate fields, so skipping them keeps the
                // source's subscribers off the copy.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.Name.Contains("k__BackingField") && f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && IsRuntimeState(f)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static bool IsRuntimeState(FieldInfo f) => false;
}

/// <summary>Marks a field that holds run-time state rather than a setting; template copies start it fresh.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute { }
