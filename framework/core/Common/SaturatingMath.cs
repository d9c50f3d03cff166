namespace Korvel.Framework;

/// <summary>Sums that stop at the ends of the 32-bit range instead of wrapping round to the other end.</summary>
public static class SaturatingMath
{
    public static int Add(int a, int b) => ToInt((long)a + b);

    /// <summary>The value, or the nearer end of the 32-bit range when it lies outside.</summary>
    public static int ToInt(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
