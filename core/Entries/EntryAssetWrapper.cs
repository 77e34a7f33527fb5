using System.Collections;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// A data asset holding one entry or an array of entries of one type, which it puts into the entry store.
/// Concrete wrappers are generated per entry type (tools/WrapperGen). A bad entry in the file is logged
/// and left out; the other entries still load.
/// </summary>
[SkipBadParts]
public abstract class EntryAssetWrapper : DataAsset, IEnumerable
{
    /// <summary>The name of the build switch that marks editor builds; replacing data needs it.</summary>
    public const string EditorBuildSymbol = "VELTA_EDITOR";

    // Editor bookkeeping: the asset's identity and path as the tooling recorded them. Only carried.
    public string? uuid;

    public string? path;

    IEnumerator IEnumerable.GetEnumerator() => _GetEnumerator();

    /// <summary>The wrapped entry or array, untyped.</summary>
    public abstract object? GetData();

    /// <summary>Replacing the wrapped data is an editor tool's job; the running game refuses it.</summary>
    public virtual bool SetData(object? data) =>
        throw new NotImplementedException(nameof(SetData) + "() may not be called when " + EditorBuildSymbol + " is undefined.");

    public abstract void StoreInEntryManager(EntryManagerProcessor processor);

    /// <summary>The wrapped entries that are <typeparamref name="T"/>s; absent ones are skipped.</summary>
    public abstract IEnumerator<T> GetEnumerator<T>();

    /// <summary>Every wrapped element in order, absent ones included.</summary>
    protected abstract IEnumerator _GetEnumerator();
}

/// <summary>Base of every generated wrapper that holds one entry.</summary>
public abstract class SingleEntryAssetWrapper : EntryAssetWrapper
{
}

/// <summary>Base of every generated wrapper that holds an array of entries.</summary>
public abstract class CollectionEntryAssetWrapper : EntryAssetWrapper
{
}
