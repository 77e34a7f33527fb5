/*
 * Exercises UIStack_PoolObjects, which spawns pooled copies of a template onto itself and takes
 * them off when they despawn. Template() has to run first in a test, because it registers the
 * panel builder and adds the result to the AssetManager under the reference that Add receives. The
 * tests then alternate Add and Despawn and judge the outcome by the stack's Count, the
 * PoolObjectSpawner beside it and the CanvasGroup on covered copies.
 */
using Olvane.Core;
using Olvane.Core.UI;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

public class PoolObjectStackTests
{
    private static AssetManagerRef Template()
    {
        Templates.Register("UI/Templates/StackedPanel", root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<PoolObject>();
        });
        var reference = new AssetManagerRef("StackedPanel");
        AssetManager.instance.Add(reference, Templates.Get("UI/Templates/StackedPanel"));
        return reference;
    }

    [Fact]
    public void Pooled_copies_stack_under_the_last_stack_to_wake_and_leave_it_when_they_despawn()
    {
        using var host = new HeadlessHost();
        var template = Template();
        new GameObject("older").AddComponent<UIStack_PoolObjects>();
        var stack = new GameObject("stack").AddComponent<UIStack_PoolObjects>();
        Assert.Same(stack, UIStack_PoolObjects.instance);
        Assert.NotNull(stack.GetComponent<PoolObjectSpawner>());

        var a = stack.Add(template)!;
        var b = stack.Add(template)!;
        Assert.NotSame(a, b);
        Assert.Same(stack.Transform, a.Transform.Parent);
        // Adding b covered a, so a gets a CanvasGroup that refuses input yet still blocks
        // raycasts. The top copy has none, and a loses its own once b is gone.
        var group = a.GetComponent<CanvasGroup>()!;
        Assert.False(group.Interactable);
        Assert.True(group.BlocksRaycasts);
        Assert.False(group.IgnoreParentGroups);
        Assert.Null(b.GetComponent<CanvasGroup>());

        b.Despawn();
        host.Step();
        Assert.Equal(1, stack.Count);
        Assert.Null(a.GetComponent<CanvasGroup>());

        EngineObject.Destroy(stack.GameObject);
        host.Step();
        Assert.Equal("older", UIStack_PoolObjects.instance!.Name);
    }

    [Fact]
    public void A_thousand_adds_and_despawns_leave_the_stacks_spawner_holding_only_what_is_on_the_stack()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var stack = new GameObject("stack").AddComponent<UIStack_PoolObjects>();
        var spawner = stack.GetComponent<PoolObjectSpawner>()!;
        for (var i = 0; i < 1000; i++)
        {
            // Each copy despawns before the next Add, so all 1000 rounds must end with Count 0 and
            // nothing left in the spawner.
            stack.Add(template)!.Despawn();
        }
        Assert.Equal(0, stack.Count);
        Assert.False(spawner.IsSpawned);

        var top = stack.Add(template);

        Assert.Same(top, spawner.Child);
        top!.Despawn();
        Assert.Null(spawner.Child);
    }
}
