/*
 * Lets a caller that can pass only one string set an animator parameter. Each setter has Parse
 * split the text and fetch the Animator, then converts the value to its own type. Without an
 * Animator on the object, nothing is set.
 */
using System.Globalization;
using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>Sets animation parameters from one text holding a name and a value ("speed 2.5", "open,true").</summary>
public class AnimatorEventController : Behaviour
{
    private static readonly char[] s_separators = [' ', ','];

    public void SetFloat(string? values)
    {
        if (Parse(values, out var name, out var value) is { } animator)
        {
            animator.SetFloat(name, TransformEventController.TryParse(value, out var f) ? f : 0f);
        }
    }

    public void SetInt(string? values)
    {
        if (Parse(values, out var name, out var value) is { } animator)
        {
            // Text that is not a whole number, such as "2.5", sets 0.
            animator.SetInteger(name, int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0);
        }
    }

    public void SetBool(string? values)
    {
        if (Parse(values, out var name, out var value) is { } animator)
        {
            // Only "true", in any letter case, sets true; "1" or "yes" sets false.
            animator.SetBool(name, string.Equals(value, "true", StringComparison.OrdinalIgnoreCase));
        }
    }

    // Empty parts stay, so "speed, 2.5" has an empty second part and sets 0.
    private Animator? Parse(string? values, out string? name, out string? value)
    {
        name = null;
        value = null;
        var animator = GetComponent<Animator>();
        if (animator is null)
        {
            return null;
        }
        var parts = (values ?? string.Empty).Split(s_separators);
        // Parts after the second are ignored: "speed 2.5 fast" gives the name "speed" and the
        // value "2.5".
        if (parts.Length >= 2)
        {
            name = parts[0].Trim();
            value = parts[1].Trim();
        }
        return animator;
    }
}
