using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>One template and how many copies to create ahead of need.</summary>
[Serializable]
public class PreseedInfo
{
    public AssetManagerRef reference;
    public int numberOfPreseeds = 1;

    public PreseedInfo()
    {
    }

    public PreseedInfo(AssetManagerRef reference, int numberOfPreseeds)
    {
        this.reference = reference;
        this.numberOfPreseeds = numberOfPreseeds;
    }
}

/// <summary>The authored list of templates to preseed.</summary>
public class PreseedSnapshot : DataAsset
{
    public List<PreseedInfo> preseedInfo = [];
}

/// <summary>Preseeding options ("Preseed/PreseedOptions").</summary>
public class PreseedOptions : DataAsset
{
    public PreseedSnapshot? snapshot;

    public static PreseedOptions instance => CoreData<PreseedOptions>.Resolve("Preseed/", null);
}

/// <summary>
/// Fills the pool ahead of need: loads each listed template, spawns the requested copies one per frame far
/// from the scene, then returns them all to the pool unseen.
/// </summary>
public class PreseedManager : Behaviour
{
    private static readonly Vector3 s_parkingStart = new(-10000f, -10000f, -10000f);
    private static readonly Vector3 s_parkingStep = new(10f, 10f, 10f);

    [NonSerialized]
    private PreseedSnapshot? snapshot;
    [NonSerialized]
    private readonly List<PreseedInfo> preseedInfo = [];
    [NonSerialized]
    private readonly List<PoolRef> preseedObjects = [];

    public static PreseedManager instance => ServiceLocator.instance.Resolve<PreseedManager>();

    [field: NonSerialized]
    public bool IsPreseeding { get; private set; }

    [field: NonSerialized]
    public bool IsPreseeded { get; private set; }

    public void Preseed()
    {
        IsPreseeded = false;
        snapshot = PreseedOptions.instance.snapshot;
        preseedInfo.Clear();
        IsPreseeding = true;
        if (snapshot is not null)
        {
            preseedInfo.AddRange(snapshot.preseedInfo);
        }
        StartRoutine(DoPreseed());
    }

    public void AddRuntimePreseed(AssetManagerRef reference, int count)
    {
        if (!reference.IsValid)
        {
            return;
        }
        foreach (var info in preseedInfo)
        {
            if (info.reference == reference)
            {
                info.numberOfPreseeds = Math.Max(info.numberOfPreseeds, count);
                return;
            }
        }
        preseedInfo.Add(new PreseedInfo(reference, count));
    }

    public void RuntimePreseed()
    {
        IsPreseeding = true;
        IsPreseeded = false;
        StartRoutine(DoPreseed());
    }

    internal string DumpRuntimePreseed()
    {
        var sb = new StringBuilder("Runtime Preseed:\n");
        foreach (var info in preseedInfo)
        {
            sb.Append(info.reference.Name).Append(": ").Append(info.numberOfPreseeds.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }

    // Runs the preseed steps one at a time so that a failure in any of them is caught here: the copies
    // parked so far go back to the pool and the preseed is reported as failed, not as done. A routine the
    // engine ends early is treated the same way.
    private IEnumerator DoPreseed()
    {
        var steps = PreseedSteps();
        var finished = false;
        try
        {
            while (true)
            {
                bool more;
                try
                {
                    more = steps.MoveNext();
                }
                catch (Exception ex)
                {
                    Debug.LogError("PreseedManager: preseeding failed, " + preseedObjects.Count.ToString(CultureInfo.InvariantCulture) +
                        " parked copies go back to the pool: " + ex.GetType().Name + ": " + ex.Message, this);
                    Debug.LogException(ex, this);
                    break;
                }
                if (!more)
                {
                    finished = true;
                    break;
                }
                yield return steps.Current;
            }
        }
        finally
        {
            (steps as IDisposable)?.Dispose();
            ReturnParked();
            IsPreseeded = finished;
            IsPreseeding = false;
        }
    }

    private IEnumerator PreseedSteps()
    {
        var parking = s_parkingStart;
        for (var e = 0; e < preseedInfo.Count; e++)
        {
            var info = preseedInfo[e];
            ResourceRequest request;
            try
            {
                request = Resources.LoadAsync<AssetManagerResource>(info.reference.Name!);
            }
            catch (ArgumentException ex)
            {
                Debug.LogError("PreseedManager: " + info.reference.ToString() + " is not a valid resource name: " + ex.Message, this);
                continue;
            }
            yield return request;
            var resource = request.GetAsset<AssetManagerResource>();
            if (!EngineObject.IsAlive(resource) || !EngineObject.IsAlive(resource.obj))
            {
                continue;
            }
            for (var i = 0; i < info.numberOfPreseeds; i++)
            {
                PoolRef copy;
                try
                {
                    copy = PoolObject.Preseed(info.reference, parking, Quaternion.Identity);
                }
                catch (AssetNotFoundException ex)
                {
                    // A template the pool cannot spawn is reported and skipped; the rest still preseeds.
                    Debug.LogError("PreseedManager: skipped " + info.reference.ToString() + ": " + ex.Message, this);
                    break;
                }
                parking += s_parkingStep;
                if (copy.hostObject is not null)
                {
                    preseedObjects.Add(copy);
                }
                yield return null;
            }
        }
        yield return null;
        ReturnParked();
    }

    // Preseeding despawns: straight back to the pool, no exit transition and no despawn hook.
    private void ReturnParked()
    {
        for (var i = 0; i < preseedObjects.Count; i++)
        {
            var copy = preseedObjects[i];
            copy.Despawn(true, true, true);
        }
        preseedObjects.Clear();
    }
}
