/*
 * Checks that settings authored on a template survive copying. A case pairs a build action, run on
 * the template's "Holder" child during registration, with a check run on the child of that name in
 * the copy. One theory instantiates the template directly; the other spawns it from the pool,
 * sends it back and spawns it again. Because the cases cover only chosen settings, a reflection
 * test also scans component fields for ones that are neither copied nor marked as run-time state.
 * Templates are registered through static calls, so their names must not clash.
 */
using System.Numerics;
using System.Reflection;
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

/// <summary>
/// Lists, bars and spawners authored on a template keep every setting in a plain copy and in a pooled copy
/// that went back to the pool and came out again.
/// </summary>
public sealed class TemplateCopyTests
{
    /// <summary>Authors a template's child "Holder" (under a canvas-like rectangle); checks the woken copy of it.</summary>
    public sealed record Case(string Name, Action<GameObject> Build, Action<GameObject> Check)
    {
        /// <summary>
        /// Keeps the case name readable in test output; the text a record generates would print
        /// both delegates too.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Both spawner cases assign this reference, so RegisterCell has to bind it to a template
    /// before a spawner can use it.
    /// </summary>
    private static readonly AssetManagerRef s_cell = new("CopyCell");

    public static TheoryData<Case> Cases => new()
    {
        new Case("paged list with its bar", holder =>
        {
            var list = holder.AddComponent<PaginatedList>();
            list.GameObject.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
            // The returned bar is not kept: the check finds it again by searching the copy's
            // children, inactive ones included.
            UIScrollbar.CreateUIScrollBar(list);
        }, holder =>
        {
            var bar = holder.GetComponentInChildren<UIScrollbar>(true)!;
            // Scrolls before counting, so that the single button is asserted on a bar that has
            // already been used. A copy that made a second button beside the copied one would fail
            // here.
            bar.SetScrollPercent(0.5f, 0.25f);
            Assert.Single(bar.GameObject.GetComponentsInChildren<UIButton>(true));
            Assert.True(bar._IsPaginatedList());
            // Still the vertical bar beside the right edge.
            Assert.Equal((new Vector2(1f, 0f), new Vector2(1f, 1f)), (bar.rectTransform.AnchorMin, bar.rectTransform.AnchorMax));
        }),
        new Case("horizontal unmasked scrolling list with its bar", holder =>
        {
            holder.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 100);
            var list = holder.AddComponent<ScrollingPoolList>();
            list.ScrollDirection = ScrollingPoolList.ScrollingDirection.Horizontal;
            // Authored only: the property switches the components, the field says whether to make them.
            list._maskEnabled = false;
            list._elementScale = new Vector3(2f, 2f, 1f);
            list.AutoUpdate = false;
            list.ElementMode = ScrollingPoolList.ListElementMode.Custom_Mode;
            list.ExpandListToElements = true;
            list.SetAlignment(ScrollingPoolList.AlignmentType.Last, ScrollingPoolList.AlignmentType.Middle);
            // The list holds a reference to its bar. In the copy that reference must lead to the
            // copy's own bar, which the Assert.Same in the check proves.
            list.ScrollBar = UIScrollbar.CreateUIScrollBar(list);
        }, holder =>
        {
            var list = holder.GetComponent<ScrollingPoolList>()!;
            Assert.Equal(ScrollingPoolList.ScrollingDirection.Horizontal, list.ScrollDirection);
            Assert.False(list.MaskEnabled);
            // The false _maskEnabled has to arrive before the copy wakes, otherwise waking could
            // add the Mask that must be absent here.
            Assert.Null(holder.GetComponent<Mask>());
            Assert.Equal(new Vector3(2f, 2f, 1f), list.ElementScale());
            Assert.Equal((false, ScrollingPoolList.ListElementMode.Custom_Mode, true), (list.AutoUpdate, list.ElementMode, list.ExpandListToElements));
            Assert.Same(holder.GetComponentInChildren<UIScrollbar>(true), list.ScrollBar);
            // Counts inactive children as well, so a ScrollRect made on waking in addition to the
            // copied one would show up as a second.
            Assert.Single(holder.GetComponentsInChildren<ScrollRect>(true));
            var bar = list.ScrollBar!;
            Assert.Single(bar.GameObject.GetComponentsInChildren<UIButton>(true));
            Assert.True(bar._IsScrollingPoolList());
            // Anchors from (0, 0) to (1, 0) span the full width at y 0, where the paged list's bar
            // spans the full height at x 1.
            Assert.Equal((Vector2.Zero, new Vector2(1f, 0f)), (bar.rectTransform.AnchorMin, bar.rectTransform.AnchorMax));
        }),
        new Case("a grid row count of its own", holder =>
        {
            holder.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 100);
            var list = holder.AddComponent<ScrollingPoolList>();
            list.AutoUpdate = false;
            list.MaxElementsPerRow = 3;
        }, holder => Assert.Equal(3, holder.GetComponent<ScrollingPoolList>()!.MaxElementsPerRow)),
        new Case("spawner", holder =>
        {
            var spawner = holder.AddComponent<PoolObjectSpawner>();
            spawner.ElementTemplate = s_cell;
            spawner.ElementScale = new Vector3(2f, 3f, 1f);
            spawner.AutoSpawnInEditor = true;
        }, holder =>
        {
            var spawner = holder.GetComponent<PoolObjectSpawner>()!;
            Assert.Equal((s_cell, new Vector3(2f, 3f, 1f), true), (spawner.ElementTemplate, spawner.ElementScale, spawner.AutoSpawnInEditor));
            // Goes past comparing values: the spawn has to resolve s_cell through the asset
            // manager and apply the copied scale to the new child.
            var child = spawner.Spawn(true)!;
            Assert.Equal(new Vector3(2f, 3f, 1f), child.Transform.LocalScale);
        }),
        new Case("grid spawner", holder =>
        {
            var spawner = holder.AddComponent<AdvancedObjectSpawner>();
            spawner._elementPrefab = s_cell;
            // Turned off so that the children counted in the check come from its own Spawn call.
            spawner._autoSpawnInGame = false;
            spawner.BasicSettings = new AdvancedObjectSpawner._BasicSettings { ColumnCount = 3, RowCount = 2, ColumnOffset = new Vector3(2, 0, 0), RowOffset = new Vector3(0, -1, 0) };
            spawner._useAdvancedDeforms = true;
            spawner.AdvancedDeforms = new AdvancedObjectSpawner._AdvancedDeforms { ArrayAngle = 30f, ElementScaleNoise = new Vector3(0.5f, 0f, 0f) };
        }, holder =>
        {
            var spawner = holder.GetComponent<AdvancedObjectSpawner>()!;
            Assert.Equal((3, 2, new Vector3(2, 0, 0), new Vector3(0, -1, 0)),
                (spawner.BasicSettings.ColumnCount, spawner.BasicSettings.RowCount, spawner.BasicSettings.ColumnOffset, spawner.BasicSettings.RowOffset));
            Assert.Equal((30f, new Vector3(0.5f, 0f, 0f)), (spawner.AdvancedDeforms.ArrayAngle, spawner.AdvancedDeforms.ElementScaleNoise));
            spawner.Spawn(true);
            // Three columns by two rows give 3 × 2 = 6 children, so the copied counts really drive
            // the spawn.
            Assert.Equal(6, holder.Transform.ChildCount);
        }),
    };

    /// <summary>
    /// Rises by one per Register call, giving CopyCase0, CopyCase1 and so on. The same case is
    /// registered once by each theory, so its own name would not be unique.
    /// </summary>
    private static int s_templates;

    /// <summary>
    /// Registers the cell template only when the lookup finds none, but binds the asset reference
    /// on each call, so it works both the first time and when the template is already there.
    /// </summary>
    private static void RegisterCell()
    {
        if (Templates.Get("UI/Templates/CopyCell") is null)
        {
            Templates.Register("UI/Templates/CopyCell", root =>
            {
                root.AddComponent<RectTransform>();
                root.AddComponent<PoolObject>();
            });
        }
        AssetManager.instance.Add(s_cell, Templates.Get("UI/Templates/CopyCell"));
    }

    /// <summary>
    /// Turns a case into a spawnable asset: a template under a fresh path, plus a reference named
    /// after the last path segment, for example "CopyCase0" for "UI/Templates/CopyCase0". The tests
    /// call it after creating their host.
    /// </summary>
    private static AssetManagerRef Register(Case c)
    {
        RegisterCell();
        var path = "UI/Templates/CopyCase" + s_templates++;
        Templates.Register(path, root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 400);
            // The pooled test needs a PoolObject on the root to despawn. The test for null keeps
            // the root from getting a second one.
            if (root.GetComponent<PoolObject>() is null)
            {
                root.AddComponent<PoolObject>();
            }
            // Runs last, so the widgets are built under a parent that already has its 400 × 400
            // rectangle.
            c.Build(Templates.CreateChild(root, "Holder"));
        });
        var asset = new AssetManagerRef(Path.GetFileName(path));
        AssetManager.instance.Add(asset, Templates.Get(path));
        return asset;
    }

    /// <summary>
    /// Looks the child up by name, so it must match the name Register gives it. A copy that lost
    /// the child fails here, before its check runs.
    /// </summary>
    private static GameObject Holder(GameObject copy) => copy.Transform.Find("Holder")!.GameObject;

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_plain_copy_keeps_every_authored_setting(Case c)
    {
        using var host = new HeadlessHost();
        var canvas = WidgetFixture.Canvas();
        var template = AssetManager.instance.Get<GameObject>(Register(c))!;

        var copy = Templates.Instantiate(template, canvas.Transform);
        // Lets a frame pass so the settings are read after the copy has been updated, not merely
        // straight after copying.
        host.Step();

        c.Check(Holder(copy));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pooled_copy_keeps_every_authored_setting_after_a_round_trip(Case c)
    {
        using var host = new HeadlessHost();
        var canvas = WidgetFixture.Canvas();
        var asset = Register(c);
        var first = PoolObject.Spawn(asset, canvas.Transform, null, null).GetPoolObject<PoolObject>()!;
        host.Step();
        first.Despawn();
        // Gives the return to the pool a frame to settle before the same asset is requested again.
        host.Step();

        var again = PoolObject.Spawn(asset, canvas.Transform, null, null).GetPoolObject<PoolObject>()!;
        host.Step();

        // Without this the test could pass on a brand new copy and say nothing about the round
        // trip.
        Assert.Same(first, again);
        c.Check(Holder(again.GameObject));
    }

    /// <summary>
    /// Every field of a component in the UI and core assemblies is carried by a copy, is a code listener, or
    /// is declared run-time state; a new setting nobody marked would silently reset in every copy.
    /// </summary>
    [Fact]
    public void Every_component_field_of_the_UI_and_core_assemblies_is_copied_or_declared_run_time_state()
    {
        Assembly[] assemblies = [typeof(UIScrollbar).Assembly, typeof(PoolObjectSpawner).Assembly];
        // Keeps a base class shared by several components from being checked repeatedly, and lets
        // the last assertions confirm what was visited.
        var seen = new HashSet<Type>();
        var missed = new List<string>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }
                // Climbs the base classes until one lies outside the two assemblies, so the
                // engine's own component fields are not judged here.
                for (var t = type; t is not null && Array.IndexOf(assemblies, t.Assembly) >= 0; t = t.BaseType)
                {
                    // A generic class is checked once, in its open form.
                    t = t.IsGenericType ? t.GetGenericTypeDefinition() : t;
                    if (!seen.Add(t))
                    {
                        continue;
                    }
                    // DeclaredOnly reports a field under the class that declares it. Climbing the
                    // chain is what reaches private base fields, which GetFields does not return
                    // for a derived type.
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // A field passes on any one of three grounds: Templates.Copies accepts it,
                        // its type is a delegate, or it carries NonSerialized. A new run-time
                        // field therefore needs that attribute.
                        if (!Templates.Copies(f) && !typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsDefined(typeof(NonSerializedAttribute), false))
                        {
                            missed.Add(t.Name + "." + f.Name);
                        }
                    }
                }
            }
        }

        // Collecting the names first makes one failure list all offending fields as Type.field.
        Assert.Empty(missed);
        // Guards against an empty pass: a scan that visited no types would also leave the missed
        // list empty.
        Assert.Contains(typeof(UIScrollbar), seen);
        Assert.Contains(typeof(AdvancedObjectSpawner), seen);
    }
}
