/*
 * Walks a plan's object tree by reflection and throws at the first float that is not finite or is
 * too large. Range starts at the plan, RangeOf goes down through fields and lists, and Sane tests
 * each float it is handed. The path and the owner travel down with the recursion, so the exception
 * can name both the field and the nearest named object.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Velta.Game.Houses;

namespace Velta.Game.Content;

// Every number of the plan is finite and within the house's sane range, so a typo cannot build a room a
// light-year wide that renders, culls and plays as nonsense.
public static partial class HousePlanChecks
{
    /// <summary>No size, position, angle or time of a plan lies beyond this (metres, degrees or seconds).</summary>
    public const float SaneLimit = 1000f;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    private static void Range(HousePlan plan, string file) => RangeOf(plan, "$", "house", file);

    private static void RangeOf(object node, string path, string owner, string file)
    {
        var type = node.GetType();
        // An object with a non-empty name becomes the owner for everything below it. Furniture has
        // no name field, so its bad turn is reported under its room.
        if (type.GetField("name") is { FieldType: var t } nameField && t == typeof(string) && nameField.GetValue(node) is string { Length: > 0 } name)
        {
            owner = name;
        }
        foreach (var field in s_fields.GetOrAdd(type, static t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)))
        {
            var value = field.GetValue(node);
            var at = path + "." + field.Name;
            switch (value)
            {
                case float f:
                    Sane(f, at, owner, file);
                    break;
                case Vector2 v:
                    Sane(v.X, at + ".x", owner, file);
                    Sane(v.Y, at + ".y", owner, file);
                    break;
                case Vector3 v:
                    Sane(v.X, at + ".x", owner, file);
                    Sane(v.Y, at + ".y", owner, file);
                    Sane(v.Z, at + ".z", owner, file);
                    break;
                // Nulls must be caught before the default case, which calls GetType on the value.
                case string or null:
                    break;
                case IList list:
                    for (var i = 0; i < list.Count; i++)
                    {
                        if (list[i] is { } item && IsPlanPart(item.GetType()))
                        {
                            RangeOf(item, at + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", owner, file);
                        }
                    }
                    break;
                default:
                    if (IsPlanPart(value.GetType()))
                    {
                        RangeOf(value, at, owner, file);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Strings and ints in lists fail this test and are skipped. A new plan class needs this
    /// namespace and the "Plan" ending, or its floats go unchecked.
    /// </summary>
    private static bool IsPlanPart(Type t) => t.IsClass && t.Namespace == typeof(HousePlan).Namespace && t.Name.EndsWith("Plan", StringComparison.Ordinal);

    private static void Sane(float value, string path, string owner, string file)
    {
        // NaN compares false with any limit, so it needs the finite test; exactly 1000 passes. The
        // slice drops the leading "$.", so "$.rooms[3].min.x" is reported as "rooms[3].min.x".
        if (!float.IsFinite(value) || MathF.Abs(value) > SaneLimit)
        {
            throw new HousePlanException(file, owner, path[2..] + " is " + value.ToString(CultureInfo.InvariantCulture) +
                ", outside the house's range of ±" + SaneLimit.ToString(CultureInfo.InvariantCulture));
        }
    }
}
