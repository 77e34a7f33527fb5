using Olvane.SharedCore;

namespace Olvane.Core.UI;

/// <summary>
/// One sound rule of a button: which pointer event it answers and how it picks among its sound groups.
/// Rules compare by their types and sound lists; the sequence position takes no part.
/// </summary>
[Serializable]
public struct ButtonSoundEvent : IEquatable<ButtonSoundEvent>
{
    public enum ButtonSoundEventType
    {
        OnClick = 0,
        OnDown = 1,
        OnUp = 2,
        OnPointerEnter = 3,
        OnPointerExit = 4,
        OnDragBegin = 5,
        OnDragEnd = 6,
    }

    public enum ButtonSoundSelectionType
    {
        PickRandom = 0,
        ForwardSequence = 1,
        BackwardSequence = 2,
    }

    /// <summary>Compares event types by value, without boxing.</summary>
    public sealed class ButtonSoundEventTypeComparer : IEqualityComparer<ButtonSoundEventType>
    {
        public static readonly ButtonSoundEventTypeComparer Instance = new();

        public bool Equals(ButtonSoundEventType x, ButtonSoundEventType y) => x == y;

        public int GetHashCode(ButtonSoundEventType obj) => (int)obj;
    }

    public string[]? sounds;
    public ButtonSoundEventType eventType;
    public ButtonSoundSelectionType soundSelectionType;

    [NonSerialized]
    public int _soundSequenceCounter;

    public ButtonSoundEvent(ButtonSoundEventType eventType_, ButtonSoundSelectionType selection_, params string[]? sounds_)
    {
        sounds = sounds_;
        eventType = eventType_;
        soundSelectionType = selection_;
        _soundSequenceCounter = 0;
    }

    /// <summary>A fresh rule: its own copy of the sounds, the same types, the sequence at its start.</summary>
    public static ButtonSoundEvent Copy(ButtonSoundEvent copy) => new()
    {
        sounds = copy.sounds is null ? null : (string[])copy.sounds.Clone(),
        eventType = copy.eventType,
        soundSelectionType = copy.soundSelectionType,
        _soundSequenceCounter = 0,
    };

    /// <summary>
    /// The index of the next sound, stored back into the counter; −1 when the rule has no sound to play.
    /// A forward sequence starts at the second sound, a backward one at the last.
    /// </summary>
    public int SelectNext(Random random)
    {
        var n = sounds?.Length ?? 0;
        if (n == 0)
        {
            return -1;
        }
        switch (soundSelectionType)
        {
            case ButtonSoundSelectionType.PickRandom:
                return random.Next(n);
            case ButtonSoundSelectionType.ForwardSequence:
            {
                var i = _soundSequenceCounter + 1;
                if (i >= n)
                {
                    i = 0;
                }
                _soundSequenceCounter = i;
                return i;
            }
            case ButtonSoundSelectionType.BackwardSequence:
            {
                var i = _soundSequenceCounter - 1;
                if (i < 0)
                {
                    i = n - 1;
                }
                _soundSequenceCounter = i;
                return i;
            }
            default:
                return -1;
        }
    }

    public readonly bool Equals(ButtonSoundEvent other) =>
        eventType == other.eventType && soundSelectionType == other.soundSelectionType && SameSounds(sounds, other.sounds);

    private static bool SameSounds(string[]? a, string[]? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }
        if (a.Length != b.Length)
        {
            return false;
        }
        for (var i = 0; i < a.Length; i++)
        {
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is ButtonSoundEvent other && Equals(other);

    public override readonly int GetHashCode()
    {
        unchecked
        {
            var h = ((int)eventType * 31) + (int)soundSelectionType;
            if (sounds is not null)
            {
                foreach (var s in sounds)
                {
                    h = (h * 31) + (s is null ? 0 : StringComparer.Ordinal.GetHashCode(s));
                }
            }
            return h;
        }
    }

    public static bool operator ==(ButtonSoundEvent a, ButtonSoundEvent b) => a.Equals(b);

    public static bool operator !=(ButtonSoundEvent a, ButtonSoundEvent b) => !a.Equals(b);

    /// <summary>Compares two rule lists in order through the shared rule comparer.</summary>
    internal static bool SameRules(IList<ButtonSoundEvent>? a, IList<ButtonSoundEvent>? b) =>
        ArrayUtil.CompareLists(true, false, EquatableComparer<ButtonSoundEvent>.Default, a, b);
}
