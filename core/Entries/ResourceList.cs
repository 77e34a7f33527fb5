using Velta.Engine;

namespace Olvane.Core;

/// <summary>The ordered list of wrapper assets the entry store loads ("ManagedEntryCollection").</summary>
public class ResourceList : DataAsset
{
    public List<EntryAssetWrapper?> resources = [];
}
