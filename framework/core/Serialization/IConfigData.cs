namespace Korvel.Framework;

/// <summary>Marks a record read from the configuration file.</summary>
public interface IConfigData
{
}
