/*
 * Journals lifecycle callbacks and the draw and present points in one static list, so a test can
 * compare their order across objects. Recorder.On hands over the id before the component is built,
 * and DrawProbe writes to the same list. Nothing here clears the journal, so old entries stay
 * until a caller clears them.
 */
using System.Collections;

namespace Velta.Engine.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal, and runs an optional hook per step.</summary>
internal class Recorder : Behaviour
{
    public static readonly List<string> Journal = [];

    [ThreadStatic]
    private static string? t_nextId;

    /// <summary>
    /// Read while the component is constructed, so the id is ready before Awake; without On it is
    /// "?".
    /// </summary>
    public string Id = t_nextId ?? "?";
    public Action<Recorder>? OnUpdateHook;

    public static Recorder On(GameObject go, string id, Action<Recorder>? onUpdate = null)
    {
        t_nextId = id;
        var r = go.AddComponent<Recorder>();
        t_nextId = null;
        // Set after AddComponent returns, so the hook can't be used by anything that runs during
        // the add.
        r.OnUpdateHook = onUpdate;
        return r;
    }

    protected override void Awake() => Journal.Add(Id + ".Awake");

    protected override void OnEnable() => Journal.Add(Id + ".OnEnable");

    protected override void Start() => Journal.Add(Id + ".Start");

    protected override void FixedUpdate() => Journal.Add(Id + ".Fixed");

    protected override void Update()
    {
        Journal.Add(Id + ".Update");
        OnUpdateHook?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add(Id + ".Late");

    protected override void OnDisable() => Journal.Add(Id + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(Id + ".OnDestroy");

    protected override void OnApplicationQuit() => Journal.Add(Id + ".Quit");

    /// <summary>
    /// Each entry is written before its wait: two waits give name.0, name.1, name.end, and no waits
    /// give only name.end.
    /// </summary>
    public IEnumerator Steps(string name, params object?[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            Journal.Add(name + "." + i);
            yield return waits[i];
        }
        Journal.Add(name + ".end");
    }
}

/// <summary>Records the draw and present points of the frame.</summary>
internal sealed class DrawProbe : EngineModule
{
    public override void Draw() => Recorder.Journal.Add("Draw");

    public override void Present() => Recorder.Journal.Add("Present");
}
