using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>An event carrying a player node; receivers are connected in the scene or in code.</summary>
[Serializable]
public class PlayerNodeEvent : EngineEvent<PlayerNode>
{
}

/// <summary>An event carrying the new node and the previous one (none at the first node).</summary>
[Serializable]
public class PlayerNodePairEvent : EngineEvent<PlayerNode, PlayerNode?>
{
}

/// <summary>An event carrying the movement controller.</summary>
[Serializable]
public class PlayerNodeControllerEvent : EngineEvent<PlayerNodeController>
{
}
