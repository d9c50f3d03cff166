/*
 * Provides sample records that convert themselves to and from dictionaries; Gem does the work and
 * Ruby adds a type entry.
 */
using System.Collections.Generic;
using Korvel.Framework;

namespace Framework.Core.Tests;

public enum Suit
{
    Club = 0,
    Heart = 1,
    Spade = 2,
}

/// <summary>A small record with a default, a nested record and an enumeration, as the game's records are.</summary>
public class Gem : ISerializableData
{
    public string name = "unnamed";
    public int value = 100;
    public Suit suit = Suit.Club;
    public Gem? inner;
    public bool deserializedFromNothing;

    public virtual object? Serialize() => new Dictionary<string, object?>
    {
        ["name"] = name,
        ["value"] = value,
        ["suit"] = suit.ToString(),
        ["inner"] = inner?.Serialize(),
    };

    public virtual void Deserialize(object? data)
    {
        deserializedFromNothing = data == null;
        // Data of another type also gives a null map, but leaves the flag false. Current values
        // serve as fallbacks, except that a missing inner becomes null.
        Dictionary<string, object?>? map = data as Dictionary<string, object?>;
        name = map.GetString("name", name)!;
        value = map.GetInt("value", value);
        suit = map.GetEnumMemeberFromString("suit", suit);
        inner = map.GetSerializableData<Gem?>("inner", null);
    }
}

public class Ruby : Gem
{
    public override object? Serialize()
    {
        Dictionary<string, object?> map = (Dictionary<string, object?>)base.Serialize()!;
        map["type"] = "ruby";
        return map;
    }
}
