/*
 * Exercises UIStack_Objects, which keeps pushed elements in order, leaves the top one usable and
 * blocks those below it with a CanvasGroup. Elem is the pushed element: unless told to wait, its
 * Despawn raises Event_OnDespawn and destroys its object, and the stack must then drop it and sort
 * the rest again. Make builds the factories that Add calls to create elements. Tests step a frame
 * after a despawn before they check which elements are alive or blocked.
 */
using Olvane.Core;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class ElementStackTests
{
    /// <summary>An element that leaves at once when told to despawn, or only when <see cref="Leave"/> is called.</summary>
    public class Elem : Behaviour, IDespawnable
    {
        /// <summary>
        /// When set, Despawn does nothing and the element stays until a test calls Leave, as an
        /// element with a closing animation would.
        /// </summary>
        public bool DespawnLater;

        public Action? Event_OnDespawn { get; set; }

        public bool IsAsyncDespawning => false;

        public IAsynchronousResult AsyncDespawn()
        {
            Despawn();
            return AsynchronousResult.Success;
        }

        public void Despawn()
        {
            if (!DespawnLater)
            {
                Leave();
            }
        }

        /// <summary>
        /// The event is raised before the object is destroyed, so its listeners still find a living
        /// element.
        /// </summary>
        public void Leave()
        {
            Event_OnDespawn?.Invoke();
            EngineObject.Destroy(GameObject);
        }
    }

    public sealed class OtherElem : Elem
    {
    }

    private static UIStack_Objects<Elem> Stack() =>
        new GameObject("stack").AddComponent<UIStack_Objects<Elem>>();

    /// <summary>
    /// Nothing is created until the stack calls the factory. The return type stays Elem whatever T
    /// is, which lets a test hand Add&lt;OtherElem&gt; a factory that makes the wrong type.
    /// </summary>
    private static Func<Elem?> Make<T>(string name, bool later = false) where T : Elem, new() => () =>
    {
        var e = new GameObject(name).AddComponent<T>();
        e.DespawnLater = later;
        return e;
    };

    private static CanvasGroup? Group(Elem e) => e.GetComponent<CanvasGroup>();

    /// <summary>
    /// A blocked element cannot be used but still catches raycasts, so clicks on it do not fall
    /// through to what lies behind. An element free for input has no group at all, which the tests
    /// check as null.
    /// </summary>
    private static void AssertBlocked(Elem e)
    {
        var g = Group(e);
        Assert.NotNull(g);
        Assert.False(g.Interactable);
        Assert.True(g.BlocksRaycasts);
        Assert.True(g.IgnoreParentGroups);
    }

    [Fact]
    public void Pushing_blocks_what_lies_below_and_despawning_the_top_or_a_middle_element_resorts()
    {
        using var host = new HeadlessHost();
        var stack = Stack();
        var a = stack.Add(Make<Elem>("a"))!;
        Assert.Null(Group(a));
        var b = stack.Add(Make<Elem>("b"))!;
        AssertBlocked(a);
        Assert.Null(Group(b));
        var c = stack.Add(Make<Elem>("c"))!;
        Assert.Equal([0, 1, 2], new[] { a.Transform.SiblingIndex, b.Transform.SiblingIndex, c.Transform.SiblingIndex });
        // Depth grows by 10 for the step down from the top, which itself sits at 0.
        Assert.Equal(10f, b.Transform.LocalPosition.Z);
        Assert.Equal(0f, c.Transform.LocalPosition.Z);
        Assert.Same(stack.Transform, c.Transform.Parent);

        b.Despawn();
        host.Step();
        Assert.Equal(2, stack.Count);
        AssertBlocked(a);
        Assert.Null(Group(c));

        c.Despawn();
        host.Step();
        Assert.Equal(1, stack.Count);
        Assert.Same(a, stack[0]);
        Assert.Null(Group(a));

        // A push in the frame of a despawn blocks the element below again.
        var d = stack.Add(Make<Elem>("d"))!;
        host.Step();
        AssertBlocked(a);
        Assert.Null(Group(d));
    }

    [Fact]
    public void Remove_without_despawning_leaves_the_element_alive_and_its_later_despawn_still_resorts()
    {
        using var host = new HeadlessHost();
        var stack = Stack();
        var a = stack.Add(Make<Elem>("a"))!;
        var b = stack.Add(Make<Elem>("b"))!;
        var c = stack.Add(Make<Elem>("c"))!;

        // The element leaves the list but is neither destroyed nor released, so it keeps the group
        // it got while lying below others.
        Assert.True(stack.Remove(a, null, removeWithoutDespawning_: true));
        host.Step();
        Assert.True(EngineObject.IsAlive(a));
        Assert.Equal(2, stack.Count);
        AssertBlocked(a);

        a.Despawn();
        host.Step();
        // The count stays at 2, since the late despawn concerns an element that had already left
        // the list and must not take another one with it.
        Assert.Equal(2, stack.Count);
        Assert.Null(Group(a));
        AssertBlocked(b);
        Assert.Null(Group(c));

        Assert.True(stack.Remove(c));
        host.Step();
        Assert.False(EngineObject.IsAlive(c));
        Assert.Equal(1, stack.Count);
        Assert.False(stack.Remove(c));
    }

    /// <summary>
    /// With two elements the valid indexes are 0 and 1, so the cases cover one below the range, the
    /// first past its end and one further out.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RemoveAt_outside_the_stack_is_false_and_changes_nothing(int index)
    {
        using var host = new HeadlessHost();
        var stack = Stack();
        stack.Add(Make<Elem>("a"));
        stack.Add(Make<Elem>("b"));
        Assert.False(stack.RemoveAt(index));
        Assert.Equal(2, stack.Count);
    }

    [Fact]
    public void RemoveAt_drops_an_element_destroyed_from_outside_and_reports_false()
    {
        using var host = new HeadlessHost();
        var stack = Stack();
        var a = stack.Add(Make<Elem>("a"))!;
        stack.Add(Make<Elem>("b"));
        EngineObject.Destroy(a.GameObject);
        host.Step();
        // The destroyed element never despawned, so the stack still holds its entry. RemoveAt
        // drops that entry yet returns false, so false does not prove that the count is unchanged.
        Assert.False(stack.RemoveAt(0));
        Assert.Equal(1, stack.Count);
        Assert.True(stack.RemoveAt(0, removeWithoutDespawning_: true));
        Assert.Equal(0, stack.Count);
    }

    [Fact]
    public void GetCount_counts_derived_types_and_a_failed_factory_adds_nothing()
    {
        using var host = new HeadlessHost();
        var stack = Stack();
        stack.Add(Make<Elem>("a"));
        stack.Add(Make<OtherElem>("b"));
        stack.Add(Make<OtherElem>("c"));
        // Counting goes by assignability: OtherElem derives from Elem, and both are IDespawnable,
        // which gives 3, 2 and 3.
        Assert.Equal(3, stack.GetCount<Elem>());
        Assert.Equal(2, stack.GetCount<OtherElem>());
        Assert.Equal(3, stack.GetCount<IDespawnable>());

        Assert.Null(stack.Add(() => null));
        // The factory does produce an element here, but not an OtherElem, so Add rejects it and
        // returns null.
        Assert.Null(stack.Add<OtherElem>(Make<Elem>("wrong")));
        Assert.Equal(3, stack.Count);
    }

    [Fact]
    public void Clear_empties_the_stack_whether_elements_leave_at_once_or_later()
    {
        using var host = new HeadlessHost();
        var empty = Stack();
        Assert.False(empty.Remove(null!));
        Assert.False(empty.RemoveAt(0));
        empty.Clear();
        Assert.Equal(0, empty.GetCount<Elem>());

        var stack = Stack();
        stack.Add(Make<Elem>("a"));
        var late = stack.Add(Make<Elem>("late", later: true))!;
        stack.Add(Make<Elem>("c"));
        // Clear must not wait for elements to leave, because the late one ignores Despawn and is
        // still alive afterwards.
        stack.Clear();
        Assert.Equal(0, stack.Count);
        // An element that leaves after the clearing must find nothing to remove and cause no
        // error.
        late.Leave();
        host.Step();
        Assert.Equal(0, stack.Count);
    }
}
