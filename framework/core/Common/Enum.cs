using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Helpers over one enumeration type.</summary>
public static class Enum<T>
    where T : struct, System.Enum
{
    /// <summary>Every member of T in ascending order of value.</summary>
    public static List<T> GetMembers()
    {
        List<T> members = new List<T>(System.Enum.GetValues<T>());
        members.Sort();
        return members;
    }
}
