namespace Olvane.SharedCore;

/// <summary>
/// Compares and hashes keys through their own typed equality, so value-type keys are never boxed. One shared
/// instance per key type.
/// </summary>
public class EquatableComparer<T> : IEqualityComparer<T> where T : IEquatable<T>
{
    private static EquatableComparer<T>? _default;

    /// <summary>The shared instance, created at the first read; main thread only, so no lock.</summary>
    public static EquatableComparer<T> Default => _default ??= new EquatableComparer<T>();

    /// <summary>For a reference type, <paramref name="a"/> must not be null.</summary>
    public virtual bool Equals(T? a, T? b) => a!.Equals(b);

    public virtual int GetHashCode(T a) => a.GetHashCode();
}
