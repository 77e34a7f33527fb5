using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>Hands out tooltip elements from their template and takes them back for reuse.</summary>
public interface ITooltipElementPool
{
    TooltipElement? Spawn(AssetManagerRef template, Transform parent);

    void Despawn(TooltipElement element);
}

/// <summary>
/// Copies the registered template named by the reference and parks despawned copies for the next spawn.
/// </summary>
public sealed class TemplateTooltipElementPool : ITooltipElementPool
{
    public static readonly TemplateTooltipElementPool Shared = new();

    private readonly Dictionary<string, Stack<TooltipElement>> _parked = new(StringComparer.Ordinal);

    private TemplateTooltipElementPool()
    {
        World.AddResetHook(_parked.Clear);
    }

    public TooltipElement? Spawn(AssetManagerRef template, Transform parent)
    {
        var name = template.Name;
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogError("The tooltip overlay has no tooltip element template.");
            return null;
        }
        if (_parked.TryGetValue(name, out var parked))
        {
            while (parked.Count > 0)
            {
                var reused = parked.Pop();
                if (EngineObject.IsAlive(reused))
                {
                    reused.Transform.SetParent(parent, false);
                    reused.GameObject.SetActive(true);
                    return reused;
                }
            }
        }
        var source = Templates.Get(name);
        if (source is null)
        {
            Debug.LogError("No tooltip element template is registered as " + name + ".");
            return null;
        }
        var copy = Templates.Instantiate(source, parent, false);
        var element = copy.GetComponent<TooltipElement>();
        if (element is null)
        {
            Debug.LogError("The template " + name + " has no TooltipElement.", copy);
            EngineObject.Destroy(copy);
            return null;
        }
        copy.Name = name;
        copy.SetActive(true);
        return element;
    }

    public void Despawn(TooltipElement element)
    {
        if (!EngineObject.IsAlive(element))
        {
            return;
        }
        element.GameObject.SetActive(false);
        var name = element.GameObject.Name;
        if (!_parked.TryGetValue(name, out var parked))
        {
            _parked[name] = parked = new Stack<TooltipElement>();
        }
        parked.Push(element);
    }
}
