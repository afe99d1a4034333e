/*
 * Clones an object graph by reflection. The public Copy starts an empty map from source objects to
 * their copies, and the private Copy recurses with it, so references that are shared or cyclic in
 * the source stay so in the result. IsShared picks the values handed back as they are; for structs
 * it relies on a field scan whose answers are cached across calls.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Deep copies of plain configuration objects: fields are copied recursively, lists, arrays and
/// dictionaries are duplicated, while scene objects, templates and callbacks stay shared (a state
/// refers to them, it does not own them).
/// </summary>
static class ObjectCopier
{
    /// <summary>
    /// Keys compare by reference, so two distinct objects that are merely equal still get separate
    /// copies.
    /// </summary>
    public static object Copy(object source) => Copy(source, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    static object Copy(object source, Dictionary<object, object> done)
    {
        if (source == null) return null;
        var type = source.GetType();
        if (IsShared(type)) return source;
        if (done.TryGetValue(source, out var existing)) return existing;

        if (source is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Recorded before the elements are filled, so an element that leads back to this array
            // finds the copy instead of recursing forever.
            done[source] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(Copy(array.GetValue(i), done), i);
            return copy;
        }
        if (source is IList list && type.IsGenericType)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            done[source] = copy;
            foreach (var item in list) copy.Add(Copy(item, done));
            return copy;
        }
        if (source is IDictionary dict && type.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            done[source] = copy;
            foreach (DictionaryEntry e in dict) copy[Copy(e.Key, done)] = Copy(e.Value, done);
            return copy;
        }

        // No constructor or initialiser runs, so the type needs no parameterless constructor; the
        // loop below fills the fields.
        var clone = RuntimeHelpers.GetUninitializedObject(type);
        done[source] = clone;
        // Climbs the base types because reflection on a derived type omits private base fields;
        // DeclaredOnly stops inherited fields being visited twice.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(clone, Copy(f.GetValue(source), done));
        return clone;
    }

    static bool IsShared(Type type)
        => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
           || typeof(EngineObject).IsAssignableFrom(type) || typeof(Template).IsAssignableFrom(type)
           || typeof(Delegate).IsAssignableFrom(type) || typeof(Type).IsAssignableFrom(type)
           || (type.IsValueType && !ContainsReferences(type));

    static readonly Dictionary<Type, bool> s_HasReferences = new();

    static bool ContainsReferences(Type valueType)
    {
        // The lock guards the static cache and is re-entrant, which nested structs need: the scan
        // calls back into this method.
        lock (s_HasReferences)
        {
            if (!s_HasReferences.TryGetValue(valueType, out bool has))
            {
                has = HasReferenceFields(valueType);
                s_HasReferences[valueType] = has;
            }
            return has;
        }
    }

    /// <summary>What RuntimeHelpers.IsReferenceOrContainsReferences answers, found from the fields: the
    /// natively compiled build has that method only for the types the compiler saw it used with.</summary>
    static bool HasReferenceFields(Type valueType)
    {
        foreach (var f in valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var t = f.FieldType;
            // Primitives must be skipped before the recursive call, since a type such as int holds
            // a field of its own type. A struct of three floats ends as false, one with a string
            // field as true.
            if (t.IsPointer || t.IsFunctionPointer || t.IsPrimitive || t.IsEnum) continue;
            if (!t.IsValueType || ContainsReferences(t)) return true;
        }
        return false;
    }
}
