using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>Hands out tooltip elements from their template and takes them back.</summary>
internal interface ITooltipElementPool
{
    TooltipElement? Spawn(AssetManagerRef template, Transform parent);

    void Despawn(TooltipElement element);
}

/// <summary>Through the framework's object pool, as every pooled template.</summary>
internal sealed class PooledTooltipElements : ITooltipElementPool
{
    public static readonly PooledTooltipElements Shared = new();

    public TooltipElement? Spawn(AssetManagerRef template, Transform parent)
    {
        var spawned = PoolObject.Spawn(template, parent, null, null);
        var element = spawned.GetPoolObject<TooltipElement>();
        if (element is null)
        {
            Debug.LogError("The tooltip template " + template.Name + " gave no TooltipElement.");
            spawned.Despawn(false, true, true);
        }
        return element;
    }

    public void Despawn(TooltipElement element) => element.Despawn();
}
