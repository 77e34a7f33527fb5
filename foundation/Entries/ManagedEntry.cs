using Olvane.SharedCore.Attributes;

namespace Olvane.SharedCore;

/// <summary>
/// Base of every designer data entry: a non-zero id and a readable internal name. Entries are read from
/// authored assets, stored once in the entry store and live for the whole run.
/// </summary>
public abstract class ManagedEntry
{
    /// <summary>The authored name, used in messages and reference labels. May be absent in stored data.</summary>
    [InspectorManagedEntryInternalName]
    public string? internalName;

    /// <summary>The entry's identity; 0 means none, and such an entry is never stored.</summary>
    [InspectorManagedEntryId]
    public int id;

    // Not stored: every run starts uninitialized.
    private bool isInitialized;

    protected ManagedEntry()
    {
        internalName = string.Empty;
        id = 0;
        isInitialized = false;
    }

    public bool IsInitialized => isInitialized;

    /// <summary>Runs the entry's hook; the flag is only set when the hook returns normally.</summary>
    public void RunInitialization(IManagedEntryService entryService)
    {
        Initialize(entryService);
        isInitialized = true;
    }

    /// <summary>Lets an entry look up the entries it depends on. Empty by default.</summary>
    protected virtual void Initialize(IManagedEntryService entryService)
    {
    }

    public override string ToString() => internalName + " (" + GetType().FullName + ")";
}
