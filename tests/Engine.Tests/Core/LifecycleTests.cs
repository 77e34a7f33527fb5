/*
 * Pins down the order in which objects, components and routines receive their callbacks, by
 * comparing a journal of text entries with an expected string. Most of the ordering rules are rows
 * in Cases, which Callback_order runs one at a time: setup in a fresh host, then a bar and a step
 * for each frame. The facts after it cover what needs other assertions, such as destroyed
 * references, shutdown, fixed steps, time clamping and execution order. Recorder.Journal is
 * static, so a test that reads it clears it first.
 */
namespace Velta.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>A case builds a scene (before the first frame), runs frames and compares the journal; "|" separates frames.</summary>
    public sealed record Case(string Name, Action Setup, int Frames, string Expected)
    {
        /// <summary>
        /// Gives the test runner the case's sentence as its label in place of the record's
        /// generated list of properties.
        /// </summary>
        public override string ToString() => Name;
    }

    private static GameObject Obj(string name) => new(name);

    /// <summary>
    /// Only describes the scenes: the setup delegates run later, inside Callback_order, once a host
    /// exists.
    /// </summary>
    public static TheoryData<Case> Cases() =>
    [
        new Case("scene objects wake and enable at creation, start on the first frame, then step in order",
            () =>
            {
                // Two frames are needed: the first shows both Starts ahead of any Update, the
                // second that Start does not repeat.
                Recorder.On(Obj("a"), "A");
                Recorder.On(Obj("b"), "B");
            },
            2,
            "A.Awake A.OnEnable B.Awake B.OnEnable | A.Start B.Start A.Update B.Update A.Late B.Late | A.Update B.Update A.Late B.Late"),

        new Case("an object created during a step wakes at once and first steps next frame",
            () => Recorder.On(Obj("a"), "A", r =>
            {
                // Limits the creation to the first frame. C misses that frame's late step as well
                // as its update, and its Start opens the next frame ahead of A.Update.
                if (Time.FrameCount == 1)
                {
                    Recorder.On(Obj("c"), "C");
                }
            }),
            2,
            "A.Awake A.OnEnable | A.Start A.Update C.Awake C.OnEnable A.Late | C.Start A.Update C.Update A.Late C.Late"),

        new Case("a component added during a step on an active object wakes inside the add call",
            () => Recorder.On(Obj("a"), "A", r =>
            {
                if (Time.FrameCount == 1)
                {
                    // The two markers bracket the call: A2.Awake and A2.OnEnable must fall between
                    // them, which shows that both run before the add returns.
                    Recorder.Journal.Add("adding");
                    Recorder.On(r.GameObject, "A2");
                    Recorder.Journal.Add("added");
                }
            }),
            2,
            "A.Awake A.OnEnable | A.Start A.Update adding A2.Awake A2.OnEnable added A.Late | A2.Start A.Update A2.Update A.Late A2.Late"),

        new Case("an inactive object does not wake; activated during a step it wakes and enables at once",
            () =>
            {
                var d = Obj("d");
                // Has to come before the recorder is added, or D would wake and enable during
                // setup. D later updates after A although its object is older, because order
                // follows waking.
                d.SetActive(false);
                Recorder.On(d, "D");
                Recorder.On(Obj("a"), "A", r =>
                {
                    if (Time.FrameCount == 1)
                    {
                        d.SetActive(true);
                    }
                });
            },
            2,
            "A.Awake A.OnEnable | A.Start A.Update D.Awake D.OnEnable A.Late | D.Start A.Update D.Update A.Late D.Late"),

        new Case("deactivating a later object mid-step: it disables at once and gets nothing more that frame",
            () =>
            {
                // Declared ahead of A's callback, which captures it, but filled in afterwards: A
                // has to wake first so that its update can switch B off before B's turn.
                GameObject? b = null;
                Recorder.On(Obj("a"), "A", r =>
                {
                    if (Time.FrameCount == 2)
                    {
                        b!.SetActive(false);
                    }
                });
                b = Obj("b");
                Recorder.On(b, "B");
            },
            2,
            "A.Awake A.OnEnable B.Awake B.OnEnable | A.Start B.Start A.Update B.Update A.Late B.Late | A.Update B.OnDisable A.Late"),

        new Case("deactivating its own object mid-step skips the object's other components that frame",
            () =>
            {
                var x = Obj("x");
                Recorder.On(x, "X1", r =>
                {
                    if (Time.FrameCount == 2)
                    {
                        // X1.OnDisable and X2.OnDisable are journaled inside this call, yet the
                        // running Update carries on to its end. X1 loses its late step too.
                        r.GameObject.SetActive(false);
                        Recorder.Journal.Add("X1.continues");
                    }
                });
                Recorder.On(x, "X2");
            },
            2,
            "X1.Awake X1.OnEnable X2.Awake X2.OnEnable | X1.Start X2.Start X1.Update X2.Update X1.Late X2.Late | X1.Update X1.OnDisable X2.OnDisable X1.continues"),

        new Case("destroying an object mid-step: no more steps that frame, disable then destroy after the late steps",
            () =>
            {
                GameObject? b = null;
                Recorder.On(Obj("a"), "A", r =>
                {
                    if (Time.FrameCount == 2)
                    {
                        // Only marks B: the marker below is journaled before B.OnDisable, which
                        // waits until the late steps are over, though B already misses this
                        // frame's update.
                        EngineObject.Destroy(b);
                        Recorder.Journal.Add("destroy asked");
                    }
                });
                b = Obj("b");
                Recorder.On(b, "B");
            },
            3,
            "A.Awake A.OnEnable B.Awake B.OnEnable | A.Start B.Start A.Update B.Update A.Late B.Late | A.Update destroy asked A.Late B.OnDisable B.OnDestroy | A.Update A.Late"),

        new Case("a component disabled and enabled again during a step first steps again next frame",
            () =>
            {
                Recorder? b = null;
                Recorder.On(Obj("a"), "A", r =>
                {
                    if (Time.FrameCount == 2)
                    {
                        // Both callbacks run inside these assignments. B then counts as newly
                        // enabled and sits out the update and late step of frame 2, but it has no
                        // second Start in frame 3.
                        b!.Enabled = false;
                        b.Enabled = true;
                    }
                });
                b = Recorder.On(Obj("b"), "B");
            },
            3,
            "A.Awake A.OnEnable B.Awake B.OnEnable | A.Start B.Start A.Update B.Update A.Late B.Late | A.Update B.OnDisable B.OnEnable A.Late | A.Update B.Update A.Late B.Late"),

        new Case("a disabled component wakes but does not start until it is enabled; it keeps its wake-order place",
            () =>
            {
                var go = Obj("e");
                // Keeps E asleep until Enabled is false, so the activation below wakes it without
                // enabling it.
                go.SetActive(false);
                var e = Recorder.On(go, "E");
                e.Enabled = false;
                go.SetActive(true);
                Recorder.On(Obj("a"), "A", r =>
                {
                    if (Time.FrameCount == 2)
                    {
                        // Comes in frame 2, so E starts in frame 3, where it updates ahead of A
                        // because it woke first.
                        e.Enabled = true;
                    }
                });
            },
            3,
            "E.Awake A.Awake A.OnEnable | A.Start A.Update A.Late | A.Update E.OnEnable A.Late | E.Start E.Update A.Update E.Late A.Late"),

        new Case("a routine runs to its first wait inside the start call and resumes after every per-frame step",
            () =>
            {
                var a = Recorder.On(Obj("a"), "A");
                Recorder.On(Obj("b"), "B");
                // Steps journals a numbered entry before each wait and an "end" after the last, so
                // two waits give R.0, R.1 and R.end. R.1 follows B.Update, not just the update of
                // its own component.
                a.StartRoutine(a.Steps("R", null, null));
                Recorder.Journal.Add("started");
            },
            2,
            "A.Awake A.OnEnable B.Awake B.OnEnable R.0 started | A.Start B.Start A.Update B.Update R.1 A.Late B.Late | A.Update B.Update R.end A.Late B.Late"),

        new Case("an end-of-frame wait resumes after drawing and before present",
            () =>
            {
                // Journals Draw and Present, the two points between which the end-of-frame resume
                // has to fall.
                World.AddModule(new DrawProbe());
                var a = Recorder.On(Obj("a"), "A");
                a.StartRoutine(a.Steps("R", WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance));
            },
            2,
            "A.Awake A.OnEnable R.0 | A.Start A.Update A.Late Draw R.1 Present | A.Update A.Late Draw R.end Present"),

        new Case("a routine started during the routine pass takes its first step at once and its next one next frame",
            () =>
            {
                var a = Recorder.On(Obj("a"), "A");
                a.StartRoutine(Outer(a));
            },
            2,
            "A.Awake A.OnEnable outer | A.Start A.Update inner.0 A.Late | A.Update inner.end A.Late"),

        new Case("a nested enumerator steps at the yield; the outer continues in the pass that sees it end",
            () =>
            {
                var a = Recorder.On(Obj("a"), "A");
                a.StartRoutine(Nest(a));
            },
            3,
            "A.Awake A.OnEnable N.0 | A.Start A.Update N.end after A.Late | A.Update A.Late | A.Update A.Late"),

        new Case("a nested enumerator that ends at once costs the outer one frame",
            () =>
            {
                var a = Recorder.On(Obj("a"), "A");
                a.StartRoutine(NestEmpty(a));
            },
            2,
            "A.Awake A.OnEnable N.end | A.Start A.Update after A.Late | A.Update A.Late"),

        new Case("disabling a component keeps its routines; deactivating its object ends them",
            () =>
            {
                var a = Recorder.On(Obj("a"), "A");
                // Three waits keep the routine alive into frame 2; with fewer, its silence there
                // could not be put down to the deactivation.
                a.StartRoutine(a.Steps("R", null, null, null));
                var c = Recorder.On(Obj("c"), "C", r =>
                {
                    if (Time.FrameCount == 1)
                    {
                        // A loses its late step at once, but R.1 still appears in this frame's
                        // routine pass.
                        a.Enabled = false;
                    }
                    if (Time.FrameCount == 2)
                    {
                        // Ends the routine before R.2. There is no second A.OnDisable, because A
                        // was already disabled in frame 1.
                        a.GameObject.SetActive(false);
                    }
                });
            },
            3,
            "A.Awake A.OnEnable R.0 C.Awake C.OnEnable | A.Start C.Start A.Update C.Update A.OnDisable R.1 C.Late | C.Update C.Late | C.Update C.Late"),
    ];

    private static System.Collections.IEnumerator Outer(Recorder a)
    {
        Recorder.Journal.Add("outer");
        yield return null;
        // Runs within the routine pass of frame 1 and journals inner.0 at once; inner.end waits
        // for frame 2, so the pass does not revisit a routine it has just gained. The cast passes
        // one null wait, where a bare null could be taken as the whole argument array.
        a.StartRoutine(a.Steps("inner", (object?)null));
    }

    private static System.Collections.IEnumerator Nest(Recorder a)
    {
        // N.0 appears as soon as this yield is reached. In the next pass N ends and "after"
        // follows in the same pass, with no extra frame between them.
        yield return a.Steps("N", (object?)null);
        Recorder.Journal.Add("after");
    }

    private static System.Collections.IEnumerator NestEmpty(Recorder a)
    {
        // With no waits the inner routine journals N.end and finishes inside the start call, yet
        // the outer one resumes only in the next frame's pass.
        yield return a.Steps("N");
        Recorder.Journal.Add("after");
    }

    /// <summary>
    /// Callbacks caused by setup stand before the first bar, since a bar is written ahead of each
    /// step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Callback_order(Case c)
    {
        using var host = new HeadlessHost();
        Time.FixedDeltaTime = 1000f; // keep fixed steps out of these journals
        Recorder.Journal.Clear();
        c.Setup();
        for (var i = 0; i < c.Frames; i++)
        {
            Recorder.Journal.Add("|");
            host.Step();
        }
        var text = string.Join(" ", Recorder.Journal);
        Assert.Equal(c.Expected, text);
        // The engine logs a callback's exception and goes on, so without this check a throwing
        // callback could pass unnoticed.
        Assert.Empty(host.Log!.Entries);
    }

    [Fact]
    public void Destroyed_object_tests_missing_through_old_references_and_keeps_its_name()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Door");
        var child = new GameObject("Hinge");
        child.Transform.SetParent(go.Transform);
        var r = Recorder.On(child, "R");
        EngineObject.Destroy(go);
        Assert.True(go != null); // deferred to the end of the frame
        host.Step();
        // The reference itself is not null, as reading Name below shows; the engine's own equality
        // reports a destroyed object as null. The child and its component go with the parent.
        Assert.True(go == null);
        Assert.True(child == null);
        Assert.True(r == null);
        Assert.False(EngineObject.IsAlive(r));
        // Uses the object's conversion to bool, which is false once it is destroyed.
        Assert.False(go);
        Assert.Equal("Door", go!.Name);
        Assert.Equal("Hinge", r!.Name);
        // Reading the name still works after destruction, but changing the object's state throws.
        Assert.Throws<DestroyedObjectException>(() => go.SetActive(false));
        Assert.Null(GameObject.Find("Door"));
    }

    [Fact]
    public void Quit_runs_every_quit_callback_before_any_object_is_destroyed()
    {
        using var host = new HeadlessHost();
        Recorder.Journal.Clear();
        Recorder.On(new GameObject("a"), "A");
        var kept = new GameObject("kept");
        Recorder.On(kept, "K");
        Scenes.KeepAcrossLoads(kept);
        host.Step();
        // Drops the wake, start and step entries, so that the comparison sees only what Shutdown
        // causes.
        Recorder.Journal.Clear();
        World.Shutdown();
        // Both Quit entries come before the first OnDisable, and an object kept across scene loads
        // is disabled and destroyed in the same shutdown.
        Assert.Equal("A.Quit K.Quit A.OnDisable A.OnDestroy K.OnDisable K.OnDestroy", string.Join(" ", Recorder.Journal));
    }

    [Fact]
    public void Fixed_steps_follow_an_accumulator_capped_at_three_with_the_backlog_dropped()
    {
        using var host = new HeadlessHost();
        // Raised so that the one-second step below reaches the accumulator whole, and the limit of
        // three seen there belongs to the fixed loop.
        Time.MaximumDeltaTime = 10f;
        Recorder.Journal.Clear();
        Recorder.On(new GameObject("a"), "A");
        // Counts and then clears, so each call reports only the fixed steps since the previous
        // one.
        int FixedCount()
        {
            var n = Recorder.Journal.Count(s => s == "A.Fixed");
            Recorder.Journal.Clear();
            return n;
        }
        host.Step(0.01f);
        Assert.Equal(0, FixedCount());
        // The two steps add up to 0.02, one full fixed interval, and leave nothing over.
        host.Step(0.01f);
        Assert.Equal(1, FixedCount());
        host.Step(0.045f);
        Assert.Equal(2, FixedCount()); // 0.045 leaves 0.005
        // With the 0.005 left over, 1.005 would be worth 50 fixed steps of 0.02, but only three
        // run.
        host.Step(1f);
        Assert.Equal(3, FixedCount()); // capped; the rest is dropped
        // Had the backlog been kept, this short step would run three more; zero shows that it was
        // discarded.
        host.Step(0.01f);
        Assert.Equal(0, FixedCount());
    }

    [Fact]
    public void Start_precedes_the_first_fixed_step_and_fixed_steps_precede_updates()
    {
        using var host = new HeadlessHost();
        Recorder.Journal.Clear();
        Recorder.On(new GameObject("a"), "A");
        // Removes A.Awake and A.OnEnable, which were journaled when the component was added.
        Recorder.Journal.Clear();
        host.Step(0.02f);
        Assert.Equal("A.Start A.Fixed A.Update A.Late", string.Join(" ", Recorder.Journal));
    }

    [Fact]
    public void Maximum_delta_clamps_scaled_time_but_not_real_time()
    {
        using var host = new HeadlessHost();
        Time.MaximumDeltaTime = 0.1f;
        // A two-second frame against a limit of 0.1: the scaled delta and scaled clock advance by
        // 0.1, the unscaled delta and real time by the full 2. The last argument of each assertion
        // is the number of decimal places compared.
        host.Step(2f);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(2f, Time.RealTimeSinceStartup, 5);
        Assert.Equal(0.1f, Time.ScaledTime, 5);
    }

    [ExecutionOrder(-10)]
    private sealed class Early : Recorder
    {
        /// <summary>
        /// Set in the constructor because Awake and OnEnable are journaled before AddComponent
        /// returns.
        /// </summary>
        public Early() => Id = "E";
    }

    [Fact]
    public void Execution_order_puts_a_lower_order_type_first_whatever_the_wake_order()
    {
        using var host = new HeadlessHost();
        Time.FixedDeltaTime = 1000f;
        Recorder.Journal.Clear();
        Recorder.On(new GameObject("a"), "A");
        new GameObject("e").AddComponent<Early>();
        // Gets both Starts out of the way, so the journal compared below holds one plain frame.
        host.Step();
        Recorder.Journal.Clear();
        host.Step();
        // E woke after A but still leads in both the update and the late pass; A has no attribute
        // and sorts after -10.
        Assert.Equal("E.Update A.Update E.Late A.Late", string.Join(" ", Recorder.Journal));
    }

    [ExecutionOrder(10)]
    private sealed class Late : Recorder
    {
        public Late() => Id = "L";
    }

    [Fact]
    public void Start_follows_the_execution_order_like_the_other_steps()
    {
        using var host = new HeadlessHost();
        Time.FixedDeltaTime = 1000f;
        Recorder.Journal.Clear();
        // The components are added in the reverse of the expected order, L, A, E, so the sorted
        // Starts cannot come from wake order. A, without an attribute, falls between -10 and 10.
        new GameObject("l").AddComponent<Late>();
        Recorder.On(new GameObject("a"), "A");
        new GameObject("e").AddComponent<Early>();
        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal("E.Start A.Start L.Start E.Update A.Update L.Update E.Late A.Late L.Late", string.Join(" ", Recorder.Journal));
    }
}
