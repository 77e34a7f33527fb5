namespace Olvane.SharedCore;

/// <summary>Turns plain comparison and equality functions into comparer objects.</summary>
public class FuncUtil
{
    public string? x;

    public static int ParseIntSlow() => 3;

    /// <summary>
    /// An ordering comparer over a function; equal means the function returned 0. The hash is the value's
    /// own, so it is only consistent where the function returns 0 for values equal by their own equality.
    /// </summary>
    public struct FunctionalComparer<T> : IComparer<T>, IEqualityComparer<T>
    {
        private static Func<T, T, int>? s_alwaysLevel;

        private readonly Func<T, T, int>? comparer;

        public FunctionalComparer(Func<T, T, int>? comparer) => this.comparer = comparer ?? AlwaysLevel;

        // Shared by every comparer of this T built without a function; a default-constructed comparer
        // takes it too, so it is always safe to call.
        private static Func<T, T, int> AlwaysLevel => s_alwaysLevel ??= static (_, _) => 0;

        public readonly int Compare(T? x, T? y) => (comparer ?? AlwaysLevel)(x!, y!);

        public readonly bool Equals(T? x, T? y) => (comparer ?? AlwaysLevel)(x!, y!) == 0;

        public readonly int GetHashCode(T x) => x!.GetHashCode();
    }

    /// <summary>An equality comparer over a function; the hash is the value's own.</summary>
    public struct FunctionalEqualityComparer<T> : IEqualityComparer<T>
    {
        private static Func<T, T, bool>? s_alwaysEqual;

        private readonly Func<T, T, bool>? comparer;

        public FunctionalEqualityComparer(Func<T, T, bool>? comparer) => this.comparer = comparer ?? AlwaysEqual;

        private static Func<T, T, bool> AlwaysEqual => s_alwaysEqual ??= static (_, _) => true;

        public readonly bool Equals(T? x, T? y) => (comparer ?? AlwaysEqual)(x!, y!);

        public readonly int GetHashCode(T x) => x!.GetHashCode();
    }
}
