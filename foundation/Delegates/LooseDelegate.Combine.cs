/*
 * Joins loose delegates and takes methods out of them, leaving the operands alone. A value stores
 * its delegates as a single one followed by an array of further ones, and either may be absent.
 * Arrays may be shared between values, so an array must not be written to once a value holds it.
 * The operators only wrap Combine and Remove, while RemoveRun does the actual taking out for both
 * branches of Remove.
 */
namespace Olvane.SharedCore;

public readonly partial struct LooseDelegate
{
    /// <summary>A value that runs <paramref name="a"/>'s delegates, then <paramref name="b"/>'s.</summary>
    public static LooseDelegate Combine(LooseDelegate a, LooseDelegate b)
    {
        var c = a.culture ?? b.culture;
        if (a.HoldsNothing)
        {
            return new LooseDelegate(b.singleDelegate, c, b.multipleDelegates);
        }
        Delegate[]? further;
        if (b.singleDelegate is not null)
        {
            var aCount = a.multipleDelegates?.Length ?? 0;
            var bCount = b.multipleDelegates?.Length ?? 0;
            // With two further delegates in a and one in b the length is 4: a's two come first,
            // b's single lands in slot 2 and its further one in slot 3. The single delegate of a
            // stays in front, outside the array.
            further = new Delegate[aCount + 1 + bCount];
            a.multipleDelegates?.CopyTo(further, 0);
            further[aCount] = b.singleDelegate;
            b.multipleDelegates?.CopyTo(further, aCount + 1);
        }
        else if (a.multipleDelegates is null)
        {
            // At most one side has an array here, so it can be reused without copying; with
            // neither, this stays null.
            further = b.multipleDelegates;
        }
        else if (b.multipleDelegates is null)
        {
            further = a.multipleDelegates;
        }
        else
        {
            further = new Delegate[a.multipleDelegates.Length + b.multipleDelegates.Length];
            a.multipleDelegates.CopyTo(further, 0);
            b.multipleDelegates.CopyTo(further, a.multipleDelegates.Length);
        }
        return new LooseDelegate(a.singleDelegate, c, further);
    }

    public static LooseDelegate operator +(LooseDelegate a, LooseDelegate b) => Combine(a, b);

    public static LooseDelegate operator +(LooseDelegate a, Delegate? b) => Combine(a, new LooseDelegate(b));

    public static LooseDelegate operator +(Delegate? a, LooseDelegate b) => Combine(new LooseDelegate(a), b);

    public static LooseDelegate Remove(LooseDelegate from, Delegate? del) => Remove(from, new LooseDelegate(del));

    /// <summary>
    /// <paramref name="from"/> without the methods of <paramref name="loose"/>, each removed as the
    /// platform removes a delegate from another; the culture stays <paramref name="from"/>'s.
    /// </summary>
    public static LooseDelegate Remove(LooseDelegate from, LooseDelegate loose)
    {
        if (from.multipleDelegates is null)
        {
            // A single delegate may itself be a combined one, so it is peeled down run by run
            // until nothing is left. Delegate.Remove takes the last match: A, B, A without A
            // leaves A, B.
            var d = RemoveRun(from.singleDelegate, loose.singleDelegate);
            if (loose.multipleDelegates is not null)
            {
                foreach (var s in loose.multipleDelegates)
                {
                    if (d is null)
                    {
                        break;
                    }
                    d = RemoveRun(d, s);
                }
            }
            return new LooseDelegate(d, from.culture, null);
        }
        var fromList = from.GetInvocationList();
        // Entries are struck from this list below, so it must be a list of its own and not one
        // that loose still uses.
        var removing = loose.GetInvocationList();
        if (!AnyInside(fromList, removing))
        {
            return from;
        }
        var kept = new List<Delegate>(fromList.Count);
        foreach (var original in fromList)
        {
            Delegate? d = original;
            for (var i = 0; i < removing.Count; i++)
            {
                var s = removing[i];
                var rest = RemoveRun(d, s);
                // Delegate.Remove returns the source object itself when nothing matched, so the
                // same reference means s was not inside.
                if (ReferenceEquals(rest, d))
                {
                    continue;
                }
                // Compares with d as it was before the removal, so this has to run before d is
                // replaced. With A, B, A in from and one A to remove, the first A uses up the
                // entry and the later A is kept.
                if (RemoveRun(s, d) is null)
                {
                    // The same run of methods: it has done its one removal.
                    removing.RemoveAt(i);
                    i--;
                }
                d = rest;
                if (d is null)
                {
                    break;
                }
            }
            if (d is not null)
            {
                kept.Add(d);
            }
        }
        return kept.Count switch
        {
            0 => new LooseDelegate(null, from.culture, null),
            1 => new LooseDelegate(kept[0], from.culture, null),
            _ => new LooseDelegate(null, from.culture, kept.ToArray()),
        };
    }

    public static LooseDelegate operator -(LooseDelegate from, LooseDelegate loose) => Remove(from, loose);

    public static LooseDelegate operator -(LooseDelegate from, Delegate? del) => Remove(from, del);

    private static bool AnyInside(List<Delegate> from, List<Delegate> removing)
    {
        foreach (var d in from)
        {
            foreach (var s in removing)
            {
                if (!ReferenceEquals(RemoveRun(d, s), d))
                {
                    return true;
                }
            }
        }
        return false;
    }

    // The platform refuses to remove across delegate types; a delegate of another type is simply not inside.
    private static Delegate? RemoveRun(Delegate? source, Delegate? value) =>
        source is null || value is null || source.GetType() != value.GetType() ? source : Delegate.Remove(source, value);
}
