using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections;
using System.Numerics;
using System.Reflection;
using System;
using Engine.Assets;

namespace Engine.Templates;

/// <summary>The kinds of value a template may set and an object copy copies.</summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Int,
    Long,
    Float,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Rect,
    Asset,
    SceneObject,
    Transform,
    Component,
    List,
    Array,
    Plain,
}

/// <summary>One field of a component or plain type, with the kind of value it holds.</summary>
internal sealed class FieldSlot
{
    public FieldSlot(FieldInfo field)
    {
        Field = field;
        Kind = FieldCatalog.KindOf(field.FieldType);
        if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
        {
            Kind = ValueKind.Unsupported;
        }

        ElementType = Kind switch
        {
            ValueKind.List => field.FieldType.GetGenericArguments()[0],
            ValueKind.Array => field.FieldType.GetElementType(),
            _ => null,
        };
        ElementKind = ElementType is null ? ValueKind.Unsupported : FieldCatalog.KindOf(ElementType);
    }

    public FieldInfo Field { get; }

    public string Name => Field.Name;

    public Type Type => Field.FieldType;

    public ValueKind Kind { get; }

    public Type? ElementType { get; }

    public ValueKind ElementKind { get; }
}

/// <summary>The fields of one type that templates name and copies carry, base-class private fields included.</summary>
internal sealed class TypeFields
{
    private readonly Dictionary<string, FieldSlot> m_byName = new(StringComparer.Ordinal);

    public TypeFields(Type type)
    {
        var copyable = new List<FieldSlot>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (t == typeof(Component))
            {
                // Only the enabled flag of the base is state a template sets; the rest is lifecycle bookkeeping.
                FieldInfo enabled = t.GetField("m_enabled", BindingFlags.Instance | BindingFlags.NonPublic)
                    ?? throw new InvalidOperationException("Component has no enabled flag.");
                Add(new FieldSlot(enabled), copyable);
                break;
            }

            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Compiler-made backing fields are not declared by anyone, so no template names them.
                if (field.Name.StartsWith('<') || m_byName.ContainsKey(field.Name))
                {
                    continue;
                }

                Add(new FieldSlot(field), copyable);
            }
        }

        Copyable = copyable.ToArray();
    }

    /// <summary>Fields a copy carries over, in declaration order from the most derived type.</summary>
    public FieldSlot[] Copyable { get; }

    /// <summary>The field named <paramref name="key"/>, or "m_" + key; null when neither exists.</summary>
    public FieldSlot? Find(string key)
    {
        if (m_byName.TryGetValue(key, out FieldSlot? slot) || m_byName.TryGetValue("m_" + key, out slot))
        {
            return slot;
        }

        return null;
    }

    private void Add(FieldSlot slot, List<FieldSlot> copyable)
    {
        m_byName[slot.Name] = slot;
        if (slot.Kind != ValueKind.Unsupported)
        {
            copyable.Add(slot);
        }
    }
}

/// <summary>Caches the template-visible fields of types; reflection runs once per type.</summary>
internal static class FieldCatalog
{
    private static readonly ConcurrentDictionary<Type, TypeFields> s_types = new();
    private static readonly ConcurrentDictionary<Type, ValueKind> s_kinds = new();

    public static TypeFields For(Type type) => s_types.GetOrAdd(type, static t => new TypeFields(t));

    public static ValueKind KindOf(Type type) => s_kinds.GetOrAdd(type, static t => Classify(t));

    /// <summary>Kinds an element of a list or an array may have: anything but another list or array.</summary>
    public static bool IsElementKind(ValueKind kind) => kind is not (ValueKind.Unsupported or ValueKind.List or ValueKind.Array);

    private static ValueKind Classify(Type type)
    {
        if (type == typeof(bool)) return ValueKind.Bool;
        if (type == typeof(int)) return ValueKind.Int;
        if (type == typeof(long)) return ValueKind.Long;
        if (type == typeof(float)) return ValueKind.Float;
        if (type == typeof(double)) return ValueKind.Double;
        if (type == typeof(string)) return ValueKind.String;
        if (type.IsEnum) return ValueKind.Enum;
        if (type == typeof(Vector2)) return ValueKind.Vector2;
        if (type == typeof(Vector3)) return ValueKind.Vector3;
        if (type == typeof(Vector4)) return ValueKind.Vector4;
        if (type == typeof(Color)) return ValueKind.Color;
        if (type == typeof(Rect)) return ValueKind.Rect;
        if (typeof(Asset).IsAssignableFrom(type)) return ValueKind.Asset;
        if (type == typeof(SceneObject)) return ValueKind.SceneObject;
        if (type == typeof(Transform)) return ValueKind.Transform;
        if (typeof(Component).IsAssignableFrom(type)) return ValueKind.Component;
        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            return type.GetArrayRank() == 1 && IsElementKind(KindOf(element)) ? ValueKind.Array : ValueKind.Unsupported;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsElementKind(KindOf(type.GetGenericArguments()[0])) ? ValueKind.List : ValueKind.Unsupported;
        }

        return IsPlain(type) ? ValueKind.Plain : ValueKind.Unsupported;
    }

    private static bool IsPlain(Type type)
    {
        if (type.IsInterface || type.IsPointer || type.IsByRef || type.IsPrimitive || type == typeof(object)
            || typeof(Delegate).IsAssignableFrom(type) || typeof(IDictionary).IsAssignableFrom(type)
            || type.ContainsGenericParameters || type == typeof(SceneObject))
        {
            return false;
        }

        // Platform types (dictionaries, matrices, dates, handles) are not plain data of this system.
        string? ns = type.Namespace;
        if (ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal)))
        {
            return false;
        }

        // NOTE: an abstract base counts only when marked serializable, so references to abstract services are never
        // copied as data; templates pick its concrete class with "$type".
        if (type.IsAbstract)
        {
            return type.IsDefined(typeof(SerializableAttribute), inherit: false);
        }

        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
