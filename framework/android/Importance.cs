namespace Korvel.Framework;

/// <summary>How strongly a notification channel interrupts, with the platform's numbers.</summary>
public enum Importance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}
