using Velta.Engine;

namespace Olvane.Core
{
    /// <summary>What lists and dialogs rely on of a pooled object.</summary>
    public interface IPoolObject : UI.IDespawnable
    {
        PoolObjectExtents? Extents { get; set; }

        GameObject HostObject { get; }

        Transform Transform { get; }

        T? GetComponent<T>() where T : class;

        T? GetComponentInChildren<T>(bool includeInactive = false) where T : class;

        T[] GetComponents<T>() where T : class;

        T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class;

        Component? GetComponent(Type type);

        Component? GetComponentInChildren(Type type);

        Component[] GetComponents(Type type);

        Component[] GetComponentsInChildren(Type type);
    }
}

namespace Olvane.Core.UI
{
    /// <summary>The pointer button a click action is bound to.</summary>
    public enum PointerButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public interface IDespawnable
    {
        Action? Event_OnDespawn { get; set; }

        void Despawn();

        IAsynchronousResult AsyncDespawn();

        bool IsAsyncDespawning { get; }
    }

    public interface IClickable
    {
        void SetClickEvent(Action? event_, PointerButton inputButton_);
    }

    /// <summary>Base of the typed setter interfaces (one type argument, a SetData of that type).</summary>
    public interface _ISetDataBase
    {
        void SetData(object? data_);
    }

    public interface IData
    {
        void SetData(object? data_);

        object? GetData();
    }

    public interface IScrollingListObject : IPoolObject, IDespawnable, IClickable, _ISetDataBase
    {
    }
}
