using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Korvel.Framework;

/// <summary>
/// A stored value of the wrong kind or out of range, with where it sits in the JSON text: the message reads
/// "slots.payLines[3].line[0]: expected a whole number, found text \"x\"".
/// </summary>
/// <remarks>
/// The getters throw it with the key they read; every reader of a nested record, list or map puts its own key or
/// index in front as the error passes, so the path is complete when it leaves the outermost record.
/// </remarks>
public sealed class DataPathException : FormatException
{
    public DataPathException(string path, string reason, Exception? innerException = null)
        : base(Join(path, reason), innerException)
    {
        Path = path ?? string.Empty;
        Reason = reason ?? string.Empty;
    }

    /// <summary>Where the value sits, such as "slots.payLines[3].line[0]"; empty for the root value.</summary>
    public string Path { get; }

    /// <summary>What is wrong with it, without the path.</summary>
    public string Reason { get; }

    /// <summary>The same fault one level further out, under the member <paramref name="key"/>.</summary>
    public DataPathException Under(string key) => new(Prefix(key, Path), Reason, InnerException);

    /// <summary>The same fault one level further out, under entry <paramref name="index"/> of a list.</summary>
    public DataPathException At(int index) => new(Prefix("[" + index.ToString(CultureInfo.InvariantCulture) + "]", Path), Reason, InnerException);

    /// <summary>
    /// Runs a reader of the value under <paramref name="key"/>; a fault it throws comes out with the key in front of
    /// its path, and a conversion error becomes a fault at the key.
    /// </summary>
    public static T ReadUnder<T>(string key, object? value, Func<object?, T> read) =>
        Read(value, read, fault => fault.Under(key), key);

    /// <summary>As <see cref="ReadUnder{T}(string, object?, Func{object?, T})"/> for entry <paramref name="index"/> of a list.</summary>
    public static T ReadAt<T>(int index, object? value, Func<object?, T> read) =>
        Read(value, read, fault => fault.At(index), "[" + index.ToString(CultureInfo.InvariantCulture) + "]");

    /// <summary>The errors the value conversion throws for a value of the wrong kind or size.</summary>
    public static bool IsConversionError(Exception exception) =>
        exception is not DataPathException && exception is InvalidCastException or FormatException or OverflowException or InvalidDataException;

    /// <summary>A value of the dictionary form as a reader of the JSON text would name it: text "x", the number 5, a list.</summary>
    public static string Describe(object? value) => value switch
    {
        null => "nothing (null)",
        string text => "text \"" + (text.Length > 40 ? text[..40] + "…" : text) + "\"",
        bool flag => flag ? "true" : "false",
        IDictionary => "an object",
        IEnumerable => "a list",
        IFormattable number => "the number " + number.ToString(null, CultureInfo.InvariantCulture),
        _ => "a " + value.GetType().Name,
    };

    /// <summary>How a reason names the kind a value of type <paramref name="type"/> is read from.</summary>
    public static string KindOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(string)) return "text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type.IsEnum) return "the name of a " + type.Name;
        if (typeof(IDictionary).IsAssignableFrom(type) || typeof(ISerializableData).IsAssignableFrom(type)) return "an object";
        if (typeof(IEnumerable).IsAssignableFrom(type)) return "a list";
        return "a " + type.Name;
    }

    private static T Read<T>(object? value, Func<object?, T> read, Func<DataPathException, DataPathException> outward, string path)
    {
        ArgumentNullException.ThrowIfNull(read);
        try
        {
            return read(value);
        }
        catch (DataPathException fault)
        {
            throw outward(fault);
        }
        catch (Exception exception) when (IsConversionError(exception))
        {
            throw new DataPathException(path, exception.Message, exception);
        }
    }

    private static string Prefix(string outer, string inner)
    {
        if (inner.Length == 0)
        {
            return outer;
        }

        return inner[0] == '[' || outer.Length == 0 ? outer + inner : outer + "." + inner;
    }

    private static string Join(string? path, string? reason) =>
        string.IsNullOrEmpty(path) ? reason ?? string.Empty : path + ": " + reason;
}
