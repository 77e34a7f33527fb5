using Velta.Engine;

namespace Velta.App;

/// <summary>Only holds references, so the scene keeps these assets loaded.</summary>
public sealed class ReferenceResourceList : Behaviour
{
    public EngineObject?[] resources = [];
}
