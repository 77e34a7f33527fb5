using Olvane.SharedCore;

namespace Olvane.Core.UI;

/// <summary>A fixed list of pooled items: per item the data entry it is given and its template.</summary>
[Serializable]
[GenerateEntryAssetWrapper(true)]
public class ListInitializerData : ManagedEntry
{
    [Serializable]
    public struct Entry
    {
        public ManagedEntryRef managedEntry;
        public AssetManagerRef prefab;
    }

    public Entry[] entries = [];
}
