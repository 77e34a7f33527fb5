/*
 * Holds a pair of whole-number coordinates with arithmetic, length and value equality. Both
 * division operators send each component through Divide, while the other arithmetic works directly
 * on the fields. Distance subtracts and then takes magnitude, the root of sqrMagnitude. Both
 * Equals forms and != rest on ==.
 */
using System.Globalization;

namespace Olvane.SharedCore;

/// <summary>An integer grid vector. Arithmetic wraps; division truncates and gives 0 for a zero divisor.</summary>
public struct Vector2i : IEquatable<Vector2i>
{
    public int x;
    public int y;

    public Vector2i(int x_, int y_)
    {
        x = x_;
        y = y_;
    }

    public int this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A grid vector has the indices 0 and 1."),
        };
        set
        {
            switch (index)
            {
                case 0:
                    x = value;
                    break;
                case 1:
                    y = value;
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(index), index, "A grid vector has the indices 0 and 1.");
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(sqrMagnitude);

    /// <summary>
    /// Computed as an int, so it is exact only while the sum is at most 2147483647, and magnitude
    /// shares that range. (3, 4) gives 25, hence a magnitude of 5.
    /// </summary>
    public readonly int sqrMagnitude => unchecked((x * x) + (y * y));

    /// <summary>
    /// Builds a new value on each read, so a caller that changes x or y of its result alters only
    /// its own copy.
    /// </summary>
    public static Vector2i zero => new(0, 0);

    public static Vector2i one => new(1, 1);

    public static Vector2i up => new(0, 1);

    public static Vector2i right => new(1, 0);

    public static int Dot(Vector2i lhs, Vector2i rhs) => unchecked((lhs.x * rhs.x) + (lhs.y * rhs.y));

    public static float Distance(Vector2i a, Vector2i b) => (a - b).magnitude;

    public static Vector2i operator +(Vector2i a, Vector2i b) => new(unchecked(a.x + b.x), unchecked(a.y + b.y));

    public static Vector2i operator -(Vector2i a, Vector2i b) => new(unchecked(a.x - b.x), unchecked(a.y - b.y));

    public static Vector2i operator *(Vector2i a, Vector2i b) => new(unchecked(a.x * b.x), unchecked(a.y * b.y));

    /// <summary>
    /// Each component divides on its own: (7, 5) / (2, 0) gives (3, 0).
    /// </summary>
    public static Vector2i operator /(Vector2i a, Vector2i b) => new(Divide(a.x, b.x), Divide(a.y, b.y));

    public static Vector2i operator *(int scalar_, Vector2i v) => new(unchecked(scalar_ * v.x), unchecked(scalar_ * v.y));

    public static Vector2i operator *(Vector2i v, int scalar_) => scalar_ * v;

    public static Vector2i operator /(Vector2i v, int scalar_) => new(Divide(v.x, scalar_), Divide(v.y, scalar_));

    public static bool operator ==(Vector2i a, Vector2i b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Vector2i a, Vector2i b) => !(a == b);

    // A zero divisor reads as 0 and the one overflowing quotient wraps, so grid maths never throws.
    private static int Divide(int a, int b) => b switch
    {
        0 => 0,
        -1 => unchecked(-a),
        _ => a / b,
    };

    public readonly bool Equals(Vector2i other_) => this == other_;

    public override readonly bool Equals(object? obj) => obj is Vector2i v && this == v;

    /// <summary>
    /// Mixes the same two fields that == compares, so equal vectors hash alike. The factor makes
    /// order count: (1, 2) gives 29 and (2, 1) gives 63.
    /// </summary>
    public override readonly int GetHashCode() => unchecked(x * 31) ^ y;

    public override readonly string ToString() =>
        "(" + x.ToString(CultureInfo.InvariantCulture) + ", " + y.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>
    /// The format applies to each component separately: "D3" turns (1, -2) into "(001, -002)".
    /// </summary>
    public readonly string ToString(string format) =>
        "(" + x.ToString(format, CultureInfo.InvariantCulture) + ", " + y.ToString(format, CultureInfo.InvariantCulture) + ")";
}
