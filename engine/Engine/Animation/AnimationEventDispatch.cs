using System;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Animation;

/// <summary>Finds and caches, per (component type, name), the public method an animation event calls.</summary>
internal static class AnimationEventDispatch
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<object, string>?> s_cache = new();

    /// <summary>The call for <paramref name="name"/> on <paramref name="type"/>, or null when it has no such method.</summary>
    public static Action<object, string>? Get(Type type, string name) =>
        s_cache.GetOrAdd((type, name), static key => Build(key.Type, key.Name));

    private static Action<object, string>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        MethodInfo? method = type.GetMethod(name, flags, [typeof(string)]) ?? type.GetMethod(name, flags, Type.EmptyTypes);
        if (method is null)
        {
            return null;
        }

        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression parameter = Expression.Parameter(typeof(string), "parameter");
        Expression instance = Expression.Convert(target, type);
        Expression call = method.GetParameters().Length == 1
            ? Expression.Call(instance, method, parameter)
            : Expression.Call(instance, method);
        return Expression.Lambda<Action<object, string>>(call, target, parameter).Compile();
    }
}
