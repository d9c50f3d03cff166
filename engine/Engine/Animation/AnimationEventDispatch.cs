/*
 * Turns a component type and an event's function name into a delegate that Animator can invoke on
 * a component without repeating the reflection lookup. Get consults the cache and calls Build on a
 * miss. Build binds void methods of classes through BoundCalls and sends other methods to Compile.
 * Both routes yield the same delegate shape, so callers need not know whether the method takes the
 * string.
 */
using System;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>Finds and caches, per (component type, name), the public method an animation event calls.</summary>
internal static class AnimationEventDispatch
{
    /// <summary>
    /// A null result is cached as well, so a type lacking the method is not searched again for each
    /// event.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<object, string>?> s_cache = new();

    /// <summary>The call for <paramref name="name"/> on <paramref name="type"/>, or null when it has no such method.</summary>
    public static Action<object, string>? Get(Type type, string name) =>
        s_cache.GetOrAdd((type, name), static key => Build(key.Type, key.Name));

    private static Action<object, string>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        // The overload taking a string wins over the parameterless one when a type has both;
        // static and non-public methods are not found.
        MethodInfo? method = type.GetMethod(name, flags, [typeof(string)]) ?? type.GetMethod(name, flags, Type.EmptyTypes);
        if (method is null)
        {
            return null;
        }

        bool withParameter = method.GetParameters().Length == 1;

        // A method of a class that returns nothing is bound as a delegate: nothing is compiled while the game runs.
        if (type.IsClass && method.ReturnType == typeof(void))
        {
            // The object type argument only supplies the method names for nameof; the call is
            // bound on BoundCalls closed over the actual component type.
            MethodInfo bind = typeof(BoundCalls<>).MakeGenericType(type).GetMethod(withParameter ? nameof(BoundCalls<object>.WithParameter) : nameof(BoundCalls<object>.WithoutParameter))!;
            return (Action<object, string>)bind.Invoke(null, [method])!;
        }

        return Compile(type, method, withParameter);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Action<object, string> Compile(Type type, MethodInfo method, bool withParameter)
    {
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression parameter = Expression.Parameter(typeof(string), "parameter");
        // The delegate receives a plain object, so it must be converted to the declared type
        // before the call.
        Expression instance = Expression.Convert(target, type);
        Expression call = withParameter
            ? Expression.Call(instance, method, parameter)
            : Expression.Call(instance, method);
        // The delegate type returns void, so a value returned by the method is discarded.
        return Expression.Lambda<Action<object, string>>(call, target, parameter).Compile();
    }

    private static class BoundCalls<TTarget>
        where TTarget : class
    {
        public static Action<object, string> WithParameter(MethodInfo method)
        {
            Action<TTarget, string> call = method.CreateDelegate<Action<TTarget, string>>();
            // The typed delegate is created once and captured, leaving only a cast and a call per
            // event.
            return (target, parameter) => call((TTarget)target, parameter);
        }

        public static Action<object, string> WithoutParameter(MethodInfo method)
        {
            Action<TTarget> call = method.CreateDelegate<Action<TTarget>>();
            // The event's parameter is dropped because the method takes none.
            return (target, _) => call((TTarget)target);
        }
    }
}
