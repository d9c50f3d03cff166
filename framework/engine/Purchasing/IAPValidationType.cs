namespace Korvel.Framework;

/// <summary>How a real-store back end may validate a purchase.</summary>
public enum IAPValidationType
{
    None = 0,
    Local = 1,
    Remote = 2,
}
