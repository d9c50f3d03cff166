namespace Korvel.Framework;

#pragma warning disable IDE1006 // The pool's two interfaces keep their established names without the I prefix.
/// <summary>Knows how to copy, show and hide the instances of an <see cref="ObjectPool"/>.</summary>
public interface ObjectPoolStrategy
#pragma warning restore IDE1006
{
    /// <summary>A new copy of <paramref name="original"/>, or nothing when it cannot be copied.</summary>
    ObjectPoolInstance? Clone(ObjectPoolInstance original);

    void HandleSpawn(ObjectPoolInstance instance);

    void HandleUnspawn(ObjectPoolInstance instance);
}
