using Velta.Engine;

namespace Velta.Game.Monsters;

/// <summary>Points a scene shadow projector at the registered monster of a kind.</summary>
public sealed class SetShadowTargetMonster : Behaviour
{
    public Monster.Type monsterType = Monster.Type.Wendle;
    public ShadowDrawTarget? targetObject;

    protected override void Awake() => targetObject = GetComponent<ShadowDrawTarget>();

    protected override void OnEnable()
    {
        if (targetObject is not null)
        {
            targetObject.Target = Monster.GetMonster(monsterType)?.Transform;
        }
    }
}
