using System.Numerics;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

/// <summary>A gyroscope whose attitude the test sets.</summary>
internal sealed class ScriptedGyroscope : IGyroscopeSource
{
    public bool Present { get; set; } = true;

    public bool Enabled { get; set; }

    public Quaternion Attitude { get; set; } = Quaternion.Identity;
}
