using System.Globalization;
using Velta.Engine;

namespace Olvane.SharedCore;

/// <summary>
/// An ordered dictionary the data serializer can store: it is written as two parallel lists and rebuilt
/// from them after loading.
/// </summary>
[Serializable]
public class SerializedDictionary<TKey, TValue> : LinkedDictionary<TKey, TValue>, ISerializationHooks
    where TKey : notnull
{
    [SerializeField]
    private List<TKey>? keys;

    [SerializeField]
    private List<TValue>? values;

    /// <summary>The stored keys as of the last save or load; absent before either.</summary>
    internal List<TKey>? StoredKeys
    {
        get => keys;
        set => keys = value;
    }

    internal List<TValue>? StoredValues
    {
        get => values;
        set => values = value;
    }

    public void OnBeforeSave()
    {
        keys = new List<TKey>(Count);
        values = new List<TValue>(Count);
        foreach (var pair in this)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    /// <summary>
    /// Rebuilds the map in stored order. The first pair of a repeated key wins, items of the longer list are
    /// ignored, missing lists count as empty and a null key is reported and skipped so the rest still loads.
    /// </summary>
    public void OnAfterLoad()
    {
        Clear();
        var n = Math.Min(keys?.Count ?? 0, values?.Count ?? 0);
        for (var i = 0; i < n; i++)
        {
            var key = keys![i];
            if (key is null)
            {
                Debug.LogError(ToString() + " skipped a stored pair with a null key at position " + i.ToString(CultureInfo.InvariantCulture) + ".");
                continue;
            }
            Add(key, values![i]);
        }
    }
}
