using Velta.Engine;

namespace Velta.App;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class KeepAcrossSceneLoads : Behaviour
{
    protected override void Awake() => Scenes.KeepAcrossLoads(GameObject);
}
