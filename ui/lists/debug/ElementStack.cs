using Velta.Engine;

namespace Olvane.Core.UI.Internal;

/// <summary>
/// An ordered stack of elements made on demand from an asset: the last added lies on top. An element
/// leaves by itself when it despawns, because the stack listens to its despawn event.
/// </summary>
public abstract class ElementStack<ELEM, ASSET> : Behaviour where ELEM : class, IDespawnable
{
    // Bottom first, top last; made by the first add.
    [NonSerialized]
    protected List<ELEM>? _elements;

    public int Count => _elements?.Count ?? 0;

    /// <summary>The element at a position from the bottom; for tests and tools that read the order.</summary>
    public ELEM this[int index_] => _elements is { } list ? list[index_] : throw new ArgumentOutOfRangeException(nameof(index_), index_, "The stack is empty.");

    /// <summary>How many elements are a <typeparamref name="T"/> or derive from it.</summary>
    public int GetCount<T>()
    {
        if (_elements is not { } list)
        {
            return 0;
        }
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T)
            {
                n++;
            }
        }
        return n;
    }

    public ELEM? Add(ASSET asset_) => Add<ELEM>(asset_);

    public virtual T? Add<T>(ASSET asset_) where T : class, ELEM
    {
        var newElem = _SpawnElement<T>(asset_);
        if (newElem is null)
        {
            return null;
        }
        (_elements ??= []).Add(newElem);
        newElem.Event_OnDespawn += () => _Event_ElementDespawned(newElem);
        return newElem;
    }

    /// <summary>
    /// Acts on the first match from the top: taken out alive, or told to despawn (it then leaves through
    /// its despawn event). False when nothing matched.
    /// </summary>
    public virtual bool Remove(ELEM elem_, IEqualityComparer<ELEM>? comparer_ = null, bool removeWithoutDespawning_ = false)
    {
        if (_elements is not { } list)
        {
            return false;
        }
        comparer_ ??= EqualityComparer<ELEM>.Default;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (comparer_.Equals(list[i], elem_))
            {
                Take(i, removeWithoutDespawning_);
                return true;
            }
        }
        return false;
    }

    /// <summary>Tells every element to despawn, top first, then empties the list.</summary>
    public virtual void Clear()
    {
        if (_elements is not { } list)
        {
            return;
        }
        // A despawn may already have taken the element out, so the list is read again each time.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count)
            {
                list[i].Despawn();
            }
        }
        list.Clear();
    }

    public virtual bool RemoveAt(int index_, bool removeWithoutDespawning_ = false)
    {
        if (_elements is not { } list || index_ < 0 || index_ >= list.Count)
        {
            return false;
        }
        if (list[index_] is EngineObject o && !EngineObject.IsAlive(o))
        {
            list.RemoveAt(index_);
            return false;
        }
        Take(index_, removeWithoutDespawning_);
        return true;
    }

    private void Take(int index_, bool removeWithoutDespawning_)
    {
        var elem = _elements![index_];
        if (removeWithoutDespawning_)
        {
            _elements.RemoveAt(index_);
        }
        else
        {
            elem.Despawn();
        }
    }

    protected virtual void _Event_ElementDespawned(ELEM elem_) => _elements?.Remove(elem_);

    protected abstract T? _SpawnElement<T>(ASSET asset_) where T : class, ELEM;
}
