namespace Korvel.Framework;

/// <summary>
/// A record that can check the values it read: a value that cannot be (a negative balance, an index outside
/// its list, a count that cannot be reached) makes the text it came from unreadable instead of loading quietly.
/// </summary>
public interface IValidatedData
{
    /// <summary>Checks the record's values after it was read.</summary>
    /// <exception cref="DataPathException">A value cannot be; the path names it.</exception>
    void Validate();
}
