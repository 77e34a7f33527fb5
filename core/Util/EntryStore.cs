using Olvane.SharedCore;

namespace Olvane.Core;

/// <summary>
/// The entry store that lookups of this assembly go through. Until the framework's store is wired in,
/// whoever loads entries sets <see cref="Service"/>; tests set one built in code.
/// </summary>
internal static class EntryStore
{
    static EntryStore() => CoreReset.Register();

    public static IManagedEntryService? Service { get; set; }

    /// <summary>The store, or an invalid-operation error naming what asked for it.</summary>
    public static IManagedEntryService Required =>
        Service ?? throw new InvalidOperationException("No entry store is loaded: data entries cannot be looked up yet.");

    internal static void ResetState() => Service = null;
}
