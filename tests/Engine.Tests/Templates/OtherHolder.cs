namespace Engine.Tests.Templates.Other;

/// <summary>Shares its short name with the main fixture, so only its full name picks it.</summary>
public sealed class Holder : Component
{
    public int m_count;
}
