namespace Korvel.Framework;

#pragma warning disable IDE1006 // The pool's two interfaces keep their established names without the I prefix.
/// <summary>An instance a pool hands out; <see cref="Reset"/> puts it back into its initial condition.</summary>
public interface ObjectPoolInstance
#pragma warning restore IDE1006
{
    void Reset();
}
