using System;
using System.Collections.Generic;
using System.Reflection;

namespace Korvel.Framework;

/// <summary>
/// The type mapper of the polymorphic readers, edited in the scene: a map from the type name stored in a record to
/// the full name of the record class that reads it, every class a <typeparamref name="TBase"/>.
/// </summary>
/// <remarks>
/// Class names are looked up only among the assemblies already loaded, and only classes that are a
/// <typeparamref name="TBase"/> with a constructor without arguments count: a name in the data never loads code.
/// </remarks>
[Serializable]
public class SerializableMapper<TBase> : SerializableDictionary<string, string>
    where TBase : class, ISerializableData
{
    /// <summary>The two-way map from stored type name to class that the polymorphic readers take.</summary>
    /// <exception cref="InvalidOperationException">A class name that names no loaded <typeparamref name="TBase"/>, or a class mapped twice.</exception>
    public BiDictionary<string, Type> ToBiDictionary()
    {
        var mapper = new BiDictionary<string, Type>();
        foreach (KeyValuePair<string, string> entry in this)
        {
            Type type = Resolve(entry.Value)
                ?? throw new InvalidOperationException($"\"{entry.Key}\" maps to \"{entry.Value}\", which is no loaded class that is a {typeof(TBase).Name} with a constructor without arguments.");
            try
            {
                mapper.Add(entry.Key, type);
            }
            catch (ArgumentException exception)
            {
                throw new InvalidOperationException($"\"{entry.Key}\" maps to {type.FullName}, which another name maps to already.", exception);
            }
        }

        return mapper;
    }

    private static Type? Resolve(string fullName)
    {
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type? type = assembly.GetType(fullName, throwOnError: false);
            if (type is { IsAbstract: false } && typeof(TBase).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                return type;
            }
        }

        return null;
    }
}
