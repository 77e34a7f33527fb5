using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// What a scrolling list asks of each of its placeholder entries: where it is, what view it borrows
/// from the pool, and how to spawn, despawn and place it.
/// </summary>
public interface IListElement
{
    Transform transform { get; }

    RectTransform? rectTransform { get; }

    GameObject hostObject { get; }

    T? GetComponent<T>() where T : class;

    Component? GetComponent(Type compType_);

    PoolRef? PoolRef { get; }

    AssetManagerRef? AssetRef { get; }

    /// <summary>Bounds of the element's view; the list lays the element out from its half sizes.</summary>
    PoolObjectExtents? Extents { get; set; }

    bool IsSpawned();

    void Respawn();

    void Despawn(bool disablePoolObject_);

    void Despawn();

    /// <summary>Releases everything the element holds; called when it leaves a list for good.</summary>
    void DestroyElement();

    /// <summary>(Re)initialises the element for an asset under a parent.</summary>
    void _Init(AssetManagerRef? assetRef_, Transform? parent_);

    void SetLocalOrAnchoredPosition(Vector3 pos_);

    void AddLocalOrAnchoredPosition(Vector3 pos_);
}

/// <summary>Names the (usually generic) element type for which a list creates the marked concrete class.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public sealed class DefaultListElementAttribute(Type elemType_) : Attribute
{
    public Type elemType = elemType_;
}
