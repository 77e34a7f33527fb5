/*
 * Runs a table of cases through one theory, Callback_journal. A case's Setup fills a Rig with
 * inactive objects and hooks; the theory then activates them, steps one frame, clears the journal
 * and runs the case's Act. Hooked components and the theory write to the same static journal,
 * which is joined with spaces and compared with the expected string. In that string, the part
 * before the bar is the action and the part after it is one further frame, each closed by the
 * state of the objects.
 */
namespace Velta.Engine.Tests.Core;

/// <summary>
/// Callbacks that destroy or re-activate objects while the engine walks the same components or children.
/// Every case ends consistent: each component heard OnDisable before OnDestroy and OnDestroy once, and is
/// either enabled and stepping or disabled and still.
/// </summary>
public sealed class ReentrancyTests
{
    /// <summary>
    /// Static, so entries from setup and from earlier cases remain until the theory clears it just
    /// before the action.
    /// </summary>
    private static readonly List<string> Journal = [];

    /// <summary>Journals its callbacks and runs a hook from the ones a case needs.</summary>
    private sealed class Hooked : Behaviour
    {
        public string Id = "?";
        public Action<Hooked>? OnAwake;
        public Action<Hooked>? OnDisabled;
        public Action<Hooked>? OnDestroyed;
        public Action<Hooked>? OnPing;

        protected override void Awake()
        {
            // The entry is written before the hook runs, here and in the other hooked callbacks,
            // so whatever the hook sets off is journaled after its cause.
            Journal.Add(Id + ".Awake");
            OnAwake?.Invoke(this);
        }

        protected override void OnEnable() => Journal.Add(Id + ".OnEnable");

        protected override void Start() => Journal.Add(Id + ".Start");

        protected override void Update() => Journal.Add(Id + ".Update");

        protected override void OnDisable()
        {
            Journal.Add(Id + ".OnDisable");
            OnDisabled?.Invoke(this);
        }

        protected override void OnDestroy()
        {
            Journal.Add(Id + ".OnDestroy");
            OnDestroyed?.Invoke(this);
        }

        public void Ping()
        {
            Journal.Add(Id + ".Ping");
            OnPing?.Invoke(this);
        }
    }

    /// <summary>Objects are built inactive, so hooks are in place before anything wakes.</summary>
    private sealed class Rig
    {
        public readonly List<GameObject> Objects = [];
        public readonly Dictionary<string, Hooked> Parts = [];
        /// <summary>
        /// Objects left asleep by ActivateAll, for cases whose action is the first activation and
        /// must have Awake in the journal.
        /// </summary>
        public readonly HashSet<GameObject> Dormant = [];

        public GameObject Obj(string name, GameObject? parent = null)
        {
            var go = new GameObject(name);
            // Switched off before Part can add a component, which puts off Awake until the hooks
            // and ids are set.
            go.SetActive(false);
            if (parent is not null)
            {
                go.Transform.SetParent(parent.Transform);
            }
            Objects.Add(go);
            return go;
        }

        /// <summary>
        /// Ids must be unique within a rig: a second use of one replaces the earlier entry in
        /// Parts, though both components stay on their objects.
        /// </summary>
        public Hooked Part(GameObject go, string id)
        {
            var h = go.AddComponent<Hooked>();
            h.Id = id;
            Parts[id] = h;
            return h;
        }

        /// <summary>
        /// Gives the first match in creation order; an unknown name yields null in spite of the
        /// "!".
        /// </summary>
        public GameObject this[string name] => Objects.Find(o => o.Name == name)!;

        /// <summary>
        /// An unknown id throws KeyNotFoundException, so a typing mistake in a case shows at once.
        /// </summary>
        public Hooked Of(string id) => Parts[id];

        /// <summary>Activates everything built so far but the dormant objects (children first, so each root wakes its tree at once).</summary>
        public void ActivateAll()
        {
            // Counting down visits children first because a parent has to exist before Obj can
            // take it as an argument.
            for (var i = Objects.Count - 1; i >= 0; i--)
            {
                if (!Dormant.Contains(Objects[i]))
                {
                    Objects[i].SetActive(true);
                }
            }
        }

        public string State()
        {
            var parts = new List<string>();
            foreach (var go in Objects)
            {
                // Destruction is tested first, so activity is not read from a destroyed object.
                // The result looks like "[x:on c:gone]".
                parts.Add(go.Name + ":" + (go.IsDestroyed ? "gone" : go.ActiveInHierarchy ? "on" : "off"));
            }
            return "[" + string.Join(" ", parts) + "]";
        }
    }

    /// <summary>Setup builds and starts the rig; the journal then records the action, the state, one frame and the state again.</summary>
    public sealed record Case(string Name, Action<object> Setup, Action<object> Act, string Expected)
    {
        /// <summary>
        /// Prints the case as its name alone instead of the record's default list of properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Rig is private and can't appear in the public Case signature, so the delegates take object
    /// and the cast back happens here.
    /// </summary>
    private static Case Make(string name, Action<Rig> setup, Action<Rig> act, string expected) =>
        new(name, r => setup((Rig)r), r => act((Rig)r), expected);

    /// <summary>"x" with X and Y, its child "c" with C.</summary>
    private static void ObjectWithChild(Rig r)
    {
        var x = r.Obj("x");
        r.Part(x, "X");
        r.Part(x, "Y");
        r.Part(r.Obj("c", x), "C");
    }

    /// <summary>"p" with children "a", "b", "c" holding A, B, C.</summary>
    private static void ThreeChildren(Rig r)
    {
        var p = r.Obj("p");
        r.Part(r.Obj("a", p), "A");
        r.Part(r.Obj("b", p), "B");
        r.Part(r.Obj("c", p), "C");
    }

    /// <summary>
    /// Each expected text reads: entries of the action, state, bar, entries of the next frame,
    /// state.
    /// </summary>
    public static TheoryData<Case> Cases() =>
    [
        Make("destroying its own object in OnDisable during deactivation disables the rest before any OnDestroy",
            r =>
            {
                ObjectWithChild(r);
                // The destroy starts inside the deactivation walk, yet Y and C must still hear
                // OnDisable before X hears OnDestroy.
                r.Of("X").OnDisabled = h => EngineObject.DestroyImmediate(h.GameObject);
            },
            r => r["x"].SetActive(false),
            "X.OnDisable Y.OnDisable C.OnDisable X.OnDestroy Y.OnDestroy C.OnDestroy [x:gone c:gone] | [x:gone c:gone]"),

        Make("re-activating its own object in OnDisable leaves the whole tree active and stepping",
            r =>
            {
                ObjectWithChild(r);
                r.Of("X").OnDisabled = h =>
                {
                    // The hook removes itself first, so it acts once. Y and C journal nothing in
                    // the action because the object is active again before the walk gets to them.
                    h.OnDisabled = null;
                    h.GameObject.SetActive(true);
                };
            },
            r => r["x"].SetActive(false),
            "X.OnDisable X.OnEnable [x:on c:on] | X.Update Y.Update C.Update [x:on c:on]"),

        Make("a component destroying itself in Awake does not keep the next one from waking",
            r =>
            {
                var x = r.Obj("x");
                // Kept asleep so that Awake falls inside the recorded action; this is also why
                // Y.Start appears in the frame after the bar.
                r.Dormant.Add(x);
                // X was never enabled, so it goes from Awake to OnDestroy with no OnEnable or
                // OnDisable between them.
                r.Part(x, "X").OnAwake = h => EngineObject.DestroyImmediate(h);
                r.Part(x, "Y");
            },
            r => r["x"].SetActive(true),
            "X.Awake X.OnDestroy Y.Awake Y.OnEnable [x:on] | Y.Start Y.Update [x:on]"),

        Make("a component destroying itself in OnDisable does not keep its sibling from disabling and enabling again",
            r =>
            {
                var x = r.Obj("x");
                // X is gone when the object comes back on, so only Y is enabled again; its Start
                // already ran in the warm-up frame and does not repeat.
                r.Part(x, "X").OnDisabled = h => EngineObject.DestroyImmediate(h);
                r.Part(x, "Y");
            },
            r =>
            {
                r["x"].SetActive(false);
                r["x"].SetActive(true);
            },
            "X.OnDisable X.OnDestroy Y.OnDisable Y.OnEnable [x:on] | Y.Update [x:on]"),

        Make("a receiver destroying itself does not keep the next receiver from the message",
            r =>
            {
                var x = r.Obj("x");
                // X is enabled when it is destroyed, so OnDisable and OnDestroy both run inside
                // its own Ping, before Y gets the message.
                r.Part(x, "X").OnPing = h => EngineObject.DestroyImmediate(h);
                r.Part(x, "Y");
            },
            r => r["x"].SendMessage("Ping"),
            "X.Ping X.OnDisable X.OnDestroy Y.Ping [x:on] | Y.Update [x:on]"),

        Make("a child destroying an earlier sibling in OnDisable does not keep the later sibling active",
            r =>
            {
                ThreeChildren(r);
                // A has already been disabled when B's hook destroys it, so it hears OnDestroy
                // only. Removing it shifts the child list during the walk, and C must not be
                // skipped.
                r.Of("B").OnDisabled = _ => EngineObject.DestroyImmediate(r["a"]);
            },
            r => r["p"].SetActive(false),
            "A.OnDisable B.OnDisable A.OnDestroy C.OnDisable [p:off a:gone b:off c:off] | [p:off a:gone b:off c:off]"),

        Make("a child destroying an earlier sibling in OnDestroy: every sibling hears OnDestroy once",
            r =>
            {
                ThreeChildren(r);
                // A has had its OnDestroy by the time this runs, so the second destroy must add no
                // entry.
                r.Of("B").OnDestroyed = _ => EngineObject.DestroyImmediate(r["a"]);
            },
            r => EngineObject.DestroyImmediate(r["p"]),
            "A.OnDisable B.OnDisable C.OnDisable A.OnDestroy B.OnDestroy C.OnDestroy [p:gone a:gone b:gone c:gone] | [p:gone a:gone b:gone c:gone]"),

        Make("toggling its own object in OnDisable during its destroy does not enable it again",
            r =>
            {
                ObjectWithChild(r);
                r.Of("X").OnDisabled = h =>
                {
                    // Turning the object off and on while it is being destroyed must leave no
                    // trace: no OnEnable and no second OnDisable.
                    h.GameObject.SetActive(false);
                    h.GameObject.SetActive(true);
                };
            },
            r => EngineObject.DestroyImmediate(r["x"]),
            "X.OnDisable Y.OnDisable C.OnDisable X.OnDestroy Y.OnDestroy C.OnDestroy [x:gone c:gone] | [x:gone c:gone]"),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callback_journal(Case c)
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        c.Setup(rig);
        rig.ActivateAll();
        // Gets Start and the first Update of active objects out of the way, so the recorded frame
        // shows plain stepping.
        host.Step();
        Journal.Clear();

        c.Act(rig);
        Journal.Add(rig.State());
        Journal.Add("|");
        // Shows who still steps: a component that was left enabled writes Update here, and a
        // disabled or destroyed one writes nothing.
        host.Step();
        Journal.Add(rig.State());

        Assert.Equal(c.Expected, string.Join(" ", Journal));
        // An exception swallowed inside a callback would leave a log entry, so a matching journal
        // alone is not enough.
        Assert.Empty(host.Log!.Entries);
    }
}
