using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// The ordered list of wrapper assets the entry store loads ("ManagedEntryCollection"). A listed wrapper
/// that is missing or unreadable is logged and left out, so one bad file never empties the store.
/// </summary>
[SkipBadParts]
public class ResourceList : DataAsset
{
    public List<EntryAssetWrapper?> resources = [];
}
