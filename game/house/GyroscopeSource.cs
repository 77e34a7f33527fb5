using System.Numerics;
using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>The device's gyroscope as the camera rig sees it; scripted in tests.</summary>
public interface IGyroscopeSource
{
    /// <summary>The device has a gyroscope.</summary>
    bool Present { get; }

    bool Enabled { get; set; }

    /// <summary>The device's attitude in the gyroscope's own frame.</summary>
    Quaternion Attitude { get; }
}

/// <summary>The engine's gyroscope. The desktop has none, so the rig turns by drags only.</summary>
public sealed class EngineGyroscope : IGyroscopeSource
{
    public static readonly EngineGyroscope Instance = new();

    public bool Present => Input.IsGyroSupported;

    public bool Enabled
    {
        get => Input.Gyro.Enabled;
        set => Input.Gyro.Enabled = value;
    }

    public Quaternion Attitude => Input.Gyro.Attitude;
}
