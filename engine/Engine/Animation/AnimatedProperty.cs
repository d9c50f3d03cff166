/*
 * Resolves the text naming a curve's target (a component type and a property path) into an object
 * whose Apply writes a float there. Resolve tries two built-in names first, SceneObject and
 * Transform, and otherwise looks for a component on the target and asks ReflectedSetters for a
 * setter. That setter is bound through PropertyAccessors for a property of a class and compiled
 * from an expression tree for a field. Setters take their target as an argument, so one cached
 * setter serves all components of the same type. Name lookup and checks happen while resolving;
 * Apply then only converts and writes. An unknown name gives null and a fault text rather than an
 * exception.
 */
using System;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>A resolved target of one curve: writes a float into one property of one object.</summary>
internal abstract class AnimatedProperty
{
    public abstract void Apply(float value);

    /// <summary>
    /// Resolves <paramref name="componentType"/>.<paramref name="property"/> on <paramref name="target"/>,
    /// or returns null with the reason in <paramref name="fault"/>.
    /// </summary>
    public static AnimatedProperty? Resolve(SceneObject target, string componentType, string property, out string fault)
    {
        // Stays empty on the successful SceneObject and Transform paths, which return without
        // touching it again.
        fault = string.Empty;
        // The two built-in names are tested before the components, so a component whose short type
        // name is the same can be reached only through its full name.
        if (componentType is "SceneObject")
        {
            if (property is "active" or "activeSelf")
            {
                return new ActiveProperty(target);
            }

            fault = $"SceneObject animates only 'active', not '{property}'";
            return null;
        }

        if (componentType is "Transform")
        {
            TransformChannel? channel = TransformChannels.Find(property);
            if (channel is not null)
            {
                return new TransformProperty(target.Transform, channel.Value);
            }

            fault = $"Transform has no animatable property '{property}' (expected one of {TransformChannels.Names})";
            return null;
        }

        Component? component = FindComponent(target, componentType);
        if (component is null)
        {
            fault = $"no component '{componentType}' on '{target.Name}'";
            return null;
        }

        // Looks up by the component's runtime type, not the base type whose name may have matched,
        // so members declared further down the hierarchy are found too.
        Action<object, float>? setter = ReflectedSetters.Get(component.GetType(), property, out fault);
        return setter is null ? null : new ReflectedProperty(component, setter);
    }

    /// <summary>
    /// The first component in list order wins. Each one is compared by short and full name along
    /// its base types, so naming a base class finds a derived component; the walk stops before
    /// Component, so that name itself matches nothing.
    /// </summary>
    private static Component? FindComponent(SceneObject target, string typeName)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            for (Type? type = components[i].GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                if (type.Name == typeName || type.FullName == typeName)
                {
                    return components[i];
                }
            }
        }

        return null;
    }

    private sealed class ActiveProperty(SceneObject target) : AnimatedProperty
    {
        /// <summary>
        /// Exactly 0.5 counts as inactive; only values above it activate the object.
        /// </summary>
        public override void Apply(float value) => target.SetActive(value > 0.5f);
    }

    private sealed class TransformProperty(Transform target, TransformChannel channel) : AnimatedProperty
    {
        public override void Apply(float value) => TransformChannels.Write(target, channel, value);
    }

    private sealed class ReflectedProperty(Component target, Action<object, float> setter) : AnimatedProperty
    {
        public override void Apply(float value) => setter(target, value);
    }
}

/// <summary>The built-in transform properties a curve can drive.</summary>
internal enum TransformChannel
{
    /// <summary>
    /// Write subtracts the first member of a group to get a vector index, so the X, Y and Z members
    /// of each group must stay adjacent and in this order.
    /// </summary>
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    AnchoredPositionX,
    AnchoredPositionY,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
    LocalEulerAnglesZ,
    SizeDeltaX,
    SizeDeltaY,
}

internal static class TransformChannels
{
    /// <summary>
    /// Shown in Resolve's fault text only; Find doesn't read it, so a new channel has to be added
    /// in both places.
    /// </summary>
    public const string Names = "localPosition.x/y/z, anchoredPosition.x/y, localScale.x/y/z, localEulerAngles.z, sizeDelta.x/y";

    /// <summary>
    /// Matches the exact, case-sensitive path and gives null for anything else, which Resolve turns
    /// into a fault.
    /// </summary>
    public static TransformChannel? Find(string property) => property switch
    {
        "localPosition.x" => TransformChannel.LocalPositionX,
        "localPosition.y" => TransformChannel.LocalPositionY,
        "localPosition.z" => TransformChannel.LocalPositionZ,
        "anchoredPosition.x" => TransformChannel.AnchoredPositionX,
        "anchoredPosition.y" => TransformChannel.AnchoredPositionY,
        "localScale.x" => TransformChannel.LocalScaleX,
        "localScale.y" => TransformChannel.LocalScaleY,
        "localScale.z" => TransformChannel.LocalScaleZ,
        "localEulerAngles.z" => TransformChannel.LocalEulerAnglesZ,
        "sizeDelta.x" => TransformChannel.SizeDeltaX,
        "sizeDelta.y" => TransformChannel.SizeDeltaY,
        _ => null,
    };

    /// <summary>
    /// Reads the current vector, replaces one axis and assigns the whole vector back, so the other
    /// axes keep their values and several curves can drive different axes of one transform.
    /// </summary>
    public static void Write(Transform transform, TransformChannel channel, float value)
    {
        switch (channel)
        {
            case TransformChannel.LocalPositionX:
            case TransformChannel.LocalPositionY:
            case TransformChannel.LocalPositionZ:
                // For LocalPositionY the difference is 1, the vector's Y index; for LocalPositionZ
                // it is 2.
                transform.LocalPosition = With(transform.LocalPosition, channel - TransformChannel.LocalPositionX, value);
                break;
            case TransformChannel.AnchoredPositionX:
            case TransformChannel.AnchoredPositionY:
                transform.AnchoredPosition = With(transform.AnchoredPosition, channel - TransformChannel.AnchoredPositionX, value);
                break;
            case TransformChannel.LocalScaleX:
            case TransformChannel.LocalScaleY:
            case TransformChannel.LocalScaleZ:
                transform.LocalScale = With(transform.LocalScale, channel - TransformChannel.LocalScaleX, value);
                break;
            case TransformChannel.LocalEulerAnglesZ:
                // Z is the only rotation channel, so its index is fixed at 2.
                transform.LocalEulerAngles = With(transform.LocalEulerAngles, 2, value);
                break;
            case TransformChannel.SizeDeltaX:
            case TransformChannel.SizeDeltaY:
                transform.SizeDelta = With(transform.SizeDelta, channel - TransformChannel.SizeDeltaX, value);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(channel), channel, null);
        }
    }

    /// <summary>
    /// The vector arrives by value, so the caller's copy is unchanged until it assigns the result.
    /// </summary>
    private static Vector3 With(Vector3 vector, int axis, float value)
    {
        vector[axis] = value;
        return vector;
    }

    private static Vector2 With(Vector2 vector, int axis, float value)
    {
        vector[axis] = value;
        return vector;
    }
}

/// <summary>
/// Compiled setters for float, bool, int or double members of component types, and for the channels of
/// their Color and vector members ("color.a", "offset.x"); built once per (type, property).
/// </summary>
internal static class ReflectedSetters
{
    /// <summary>
    /// Non-public members are included, so private fields can be driven as well.
    /// </summary>
    private const BindingFlags c_instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Failures are kept as well as setters, so asking again for a bad name returns the same fault
    /// without repeating the reflection. Threads racing on one key may each run Build, but a single
    /// result is stored and handed to all of them.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Property), (Action<object, float>? Setter, string Fault)> s_cache = new();

    public static Action<object, float>? Get(Type type, string property, out string fault)
    {
        (Action<object, float>? setter, string reason) = s_cache.GetOrAdd((type, property), static key => Build(key.Type, key.Property));
        fault = reason;
        return setter;
    }

    /// <summary>
    /// Returns either a setter with an empty fault or null with a reason. The checks come before
    /// any setter is made because PropertyAccessors relies on them and doesn't report an unknown
    /// channel itself.
    /// </summary>
    private static (Action<object, float>?, string) Build(Type type, string property)
    {
        // Only the first dot splits: "offset.x" becomes member "offset" and channel "x", while
        // "a.b.c" gives channel "b.c", which ChannelField rejects.
        int dot = property.IndexOf('.', StringComparison.Ordinal);
        string memberName = dot < 0 ? property : property[..dot];
        string? channel = dot < 0 ? null : property[(dot + 1)..];
        MemberInfo? member = FindMember(type, memberName);
        if (member is null)
        {
            return (null, $"{type.Name} has no writable field or property '{memberName}'");
        }

        Type memberType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        if (channel is null && !IsWhole(memberType))
        {
            return (null, $"{type.Name}.{memberName} is a {memberType.Name}, which a curve cannot drive whole (use a channel such as '{memberName}.x')");
        }

        if (channel is not null && ChannelField(memberType, channel) is null)
        {
            return (null, $"{type.Name}.{memberName} ({memberType.Name}) has no channel '{channel}'");
        }

        // A property of a class is driven through its accessors bound as delegates: nothing is compiled while the
        // game runs. Fields (and any other member) get a setter compiled from an expression tree.
        return member is PropertyInfo accessors && type.IsClass
            ? (PropertyAccessors.Create(type, accessors, channel), string.Empty)
            : (Compile(type, member, memberType, channel), string.Empty);
    }

    /// <summary>
    /// Must agree with Convert and PropertyAccessors.Whole: a type added here needs a conversion in
    /// both.
    /// </summary>
    private static bool IsWhole(Type type) => type == typeof(float) || type == typeof(bool) || type == typeof(double) || type == typeof(int);

    /// <summary>
    /// Builds the equivalent of "((type)target).member = value", with the value converted for a
    /// whole member or written into one field of a struct copy.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Action<object, float> Compile(Type type, MemberInfo member, Type memberType, string? channel)
    {
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(float), "value");
        Expression access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
        Expression body;
        if (channel is null)
        {
            body = Expression.Assign(access, Convert(value, memberType));
        }
        else
        {
            // Structs are copied out, changed and written back.
            ParameterExpression copy = Expression.Variable(memberType, "copy");
            // For "color.a" this reads the Color into the copy, sets its A and assigns the copy
            // back. Assigning to a field of the value just read would change only a temporary.
            body = Expression.Block(
                new[] { copy },
                Expression.Assign(copy, access),
                Expression.Assign(Expression.Field(copy, ChannelField(memberType, channel)!), value),
                Expression.Assign(access, copy));
        }

        return Expression.Lambda<Action<object, float>>(body, target, value).Compile();
    }

    /// <summary>
    /// Searches properties over the whole hierarchy before any field, most derived type first.
    /// Types are visited one by one because reflection on a derived type doesn't return the private
    /// members of its bases. For "speed" the candidates are the properties "speed" and "Speed",
    /// then the fields "speed" and "m_speed".
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        // An empty name is passed through, since indexing its first character would throw.
        string pascal = name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];
        string[] propertyNames = [name, pascal];
        string[] fieldNames = [name, "m_" + name];
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (string candidate in propertyNames)
            {
                PropertyInfo? property = t.GetProperty(candidate, c_instance | BindingFlags.DeclaredOnly);
                // Both accessors are required because a channel write reads first. A read-only
                // property is passed over, so its name can still lead to a matching field.
                if (property is not null && property.CanRead && property.CanWrite && property.GetIndexParameters().Length == 0)
                {
                    return property;
                }
            }
        }

        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (string candidate in fieldNames)
            {
                FieldInfo? field = t.GetField(candidate, c_instance | BindingFlags.DeclaredOnly);
                // Readonly fields are skipped and the search goes on.
                if (field is not null && !field.IsInitOnly)
                {
                    return field;
                }
            }
        }

        return null;
    }

    // What a curve's value becomes for a whole member (rounded for an int, above a half for a bool).
    private static Expression Convert(ParameterExpression value, Type type)
    {
        if (type == typeof(bool))
        {
            return Expression.GreaterThan(value, Expression.Constant(0.5f));
        }

        if (type == typeof(double))
        {
            return Expression.Convert(value, typeof(double));
        }

        if (type == typeof(int))
        {
            // The overload is picked by parameter type because Round has several. Rounding comes
            // before the cast, which alone would truncate: 2.9 gives 3, and a tie goes to the even
            // number, so 2.5 gives 2.
            MethodInfo round = typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!;
            return Expression.Convert(Expression.Call(round, value), typeof(int));
        }

        // Only float is left here, as Build lets just the four whole types through.
        return value;
    }

    /// <summary>
    /// Gives the name of the struct field behind a channel, or null when the type lacks it; Build
    /// uses it as the check and Compile as the name.
    /// </summary>
    private static string? ChannelField(Type type, string channel)
    {
        if (type == typeof(Color))
        {
            return channel switch
            {
                "r" => nameof(Color.R),
                "g" => nameof(Color.G),
                "b" => nameof(Color.B),
                "a" => nameof(Color.A),
                _ => null,
            };
        }

        // Compares a one-based axis with the number of axes: "z" is 3, too large for a Vector2 but
        // accepted for a Vector3. Other types have size 0, so every channel is refused.
        int size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : type == typeof(Vector4) ? 4 : 0;
        int index = channel switch
        {
            "x" => 1,
            "y" => 2,
            "z" => 3,
            "w" => 4,
            _ => 0,
        };
        return index == 0 || index > size ? null : char.ToUpperInvariant(channel[0]).ToString();
    }
}

/// <summary>
/// A class's property driven by a curve through its getter and setter bound as delegates, made per (class, member
/// type) with <see cref="Type.MakeGenericType"/>: the same writes as a compiled setter, with no code generated.
/// </summary>
internal abstract class PropertyAccessors
{
    /// <summary>The setter for a whole float, bool, double or int property, or for one channel of a Color or vector one.</summary>
    public static Action<object, float> Create(Type type, PropertyInfo property, string? channel)
    {
        // The type arguments are known only at run time, so the instance is used through the
        // non-generic base class.
        Type accessors = typeof(PropertyAccessors<,>).MakeGenericType(type, property.PropertyType);
        var made = (PropertyAccessors)Activator.CreateInstance(accessors, property)!;
        return channel is null ? made.Whole() : made.Channel(channel);
    }

    protected abstract Action<object, float> Whole();

    protected abstract Action<object, float> Channel(string channel);
}

/// <summary>
/// The class constraint matters: a delegate bound to a struct's accessor would need its target by
/// reference, so Build sends only classes here.
/// </summary>
internal sealed class PropertyAccessors<TTarget, TMember> : PropertyAccessors
    where TTarget : class
{
    private readonly Func<TTarget, TMember> m_get;
    private readonly Action<TTarget, TMember> m_set;

    public PropertyAccessors(PropertyInfo property)
    {
        // The accessors exist because FindMember accepts only properties that can be read and
        // written. The delegates are not tied to an instance; the target is their first argument.
        m_get = property.GetMethod!.CreateDelegate<Func<TTarget, TMember>>();
        m_set = property.SetMethod!.CreateDelegate<Action<TTarget, TMember>>();
    }

    protected override Action<object, float> Whole()
    {
        Action<TTarget, TMember> set = m_set;
        // Chosen once, when the setter is made. The cast to Func<float, TMember> holds because
        // each branch is taken only when TMember is that very type.
        var convert = (Func<float, TMember>)(typeof(TMember) == typeof(bool) ? (Delegate)(Func<float, bool>)(static v => v > 0.5f)
            : typeof(TMember) == typeof(double) ? (Func<float, double>)(static v => v)
            : typeof(TMember) == typeof(int) ? (Func<float, int>)(static v => (int)MathF.Round(v))
            : typeof(TMember) == typeof(float) ? (Func<float, float>)(static v => v)
            : throw new ArgumentException($"A curve cannot drive a {typeof(TMember).Name} whole.", nameof(TMember)));
        return (target, value) => set((TTarget)target, convert(value));
    }

    // The struct is copied out, changed and written back.
    protected override Action<object, float> Channel(string channel)
    {
        Func<TTarget, TMember> get = m_get;
        Action<TTarget, TMember> set = m_set;
        Func<TMember, float, TMember> with = (Func<TMember, float, TMember>)ChannelWriter(channel);
        return (target, value) =>
        {
            // Each write calls the getter and then the setter with the whole struct, so any logic
            // in the property's setter runs for a single channel too.
            var typed = (TTarget)target;
            set(typed, with(get(typed), value));
        };
    }

    /// <summary>
    /// Expects a channel already accepted by ChannelField: the last arms stand for "a" and for
    /// Vector4 and are not error cases.
    /// </summary>
    private static Delegate ChannelWriter(string channel)
    {
        if (typeof(TMember) == typeof(Color))
        {
            return channel switch
            {
                "r" => (Func<Color, float, Color>)(static (c, v) => c with { R = v }),
                "g" => (Func<Color, float, Color>)(static (c, v) => c with { G = v }),
                "b" => (Func<Color, float, Color>)(static (c, v) => c with { B = v }),
                _ => (Func<Color, float, Color>)(static (c, v) => c with { A = v }),
            };
        }

        // Zero-based, unlike the index in ChannelField: "z" gives 2. The lambdas below change
        // their own by-value copy and return it.
        int axis = "xyzw".IndexOf(channel[0], StringComparison.Ordinal);
        return typeof(TMember) == typeof(Vector2) ? (Func<Vector2, float, Vector2>)((vector, v) => { vector[axis] = v; return vector; })
            : typeof(TMember) == typeof(Vector3) ? (Func<Vector3, float, Vector3>)((vector, v) => { vector[axis] = v; return vector; })
            : (Func<Vector4, float, Vector4>)((vector, v) => { vector[axis] = v; return vector; });
    }
}
