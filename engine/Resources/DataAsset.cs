namespace Velta.Engine;

/// <summary>
/// Base of authored data assets: plain objects whose stored fields come from a JSON file under content/
/// (see <see cref="DataSerializer"/>). Subclasses may keep their parameterless constructor protected or private.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset()
    {
    }

    /// <summary>The resource path it was loaded from, or null for an asset made at run time.</summary>
    public string? ResourcePath => Resources.PathOf(this);

    /// <summary>A blank asset of the type, its fields at their defaults. It is findable until nothing references it.</summary>
    public static T CreateInstance<T>() where T : DataAsset => (T)CreateInstance(typeof(T));

    public static DataAsset CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("'" + type.FullName + "' is not a concrete data asset type.", nameof(type));
        }
        var asset = (DataAsset)DataContract.CreateRecord(type);
        asset.Name = type.Name;
        Resources.NoteCreated(asset);
        return asset;
    }
}
