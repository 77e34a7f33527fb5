using System.Diagnostics.CodeAnalysis;

namespace Velta.Engine;

/// <summary>Raised by operations on an object that has been destroyed.</summary>
public sealed class DestroyedObjectException(string name, Type type)
    : InvalidOperationException($"The object of type '{type.Name}' named '{name}' has been destroyed but you are still trying to use it.")
{
}

/// <summary>
/// Base of assets, components and scene objects. A destroyed object compares equal to null through
/// every old reference (use <see cref="IsAlive"/> where a pattern like <c>is null</c> would not see it);
/// its name stays readable.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private string _name;

    protected EngineObject(string? name = null)
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
        _name = name ?? string.Empty;
    }

    /// <summary>Stable identity for the life of the process.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set
        {
            ThrowIfDestroyed();
            _name = value ?? string.Empty;
        }
    }

    public bool IsDestroyed { get; private set; }

    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    internal void MarkDestroyed() => IsDestroyed = true;

    protected void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new DestroyedObjectException(_name, GetType());
        }
    }

    /// <summary>Name and type, the form every log line uses: "Door (Door)".</summary>
    public string DescribeForLog() => Name + " (" + GetType().Name + ")";

    public override string ToString() => DescribeForLog();

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aLive = a is not null && !a.IsDestroyed;
        var bLive = b is not null && !b.IsDestroyed;
        if (!aLive || !bLive)
        {
            return aLive == bLive;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>Destroys at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        World.ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        World.DestroyNow(obj);
    }

    /// <summary>Called once when the object is destroyed, after its callbacks.</summary>
    internal virtual void OnDestroyedInternal()
    {
    }
}
