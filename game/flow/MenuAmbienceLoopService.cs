using Velta.Engine;

namespace Velta.Game.Flow;

/// <summary>The menu's ambient sound: started once "Core" is in at boot, stopped when a chapter starts.</summary>
public static class MenuAmbienceLoopService
{
    public const string MenuAmbienceSoundGroup = "loading-spooky-horror";

    private static bool _started;

    static MenuAmbienceLoopService() => World.AddResetHook(static () => _started = false);

    public static bool IsStarted => _started;

    /// <summary>Plays the ambience unless it runs already; without the package or its group a later call may succeed.</summary>
    public static void StartIfPossible()
    {
        if (_started || !AudioPackage.IsPresent || !AudioPackage.IsReady || !AudioPackage.HasGroup(MenuAmbienceSoundGroup))
        {
            return;
        }
        ForceGroupTo2D(MenuAmbienceSoundGroup);
        if (!AudioPackage.IsGroupPlaying(MenuAmbienceSoundGroup))
        {
            AudioPackage.Play2D(MenuAmbienceSoundGroup);
        }
        _started = true;
    }

    public static void Stop()
    {
        _started = false;
        if (AudioPackage.IsPresent && AudioPackage.IsReady && AudioPackage.HasGroup(MenuAmbienceSoundGroup))
        {
            AudioPackage.StopGroup(MenuAmbienceSoundGroup);
        }
    }

    /// <summary>Makes a group play flat whatever its own blend says, through its child under the package object.</summary>
    public static void ForceGroupTo2D(string? groupName)
    {
        if (string.IsNullOrWhiteSpace(groupName) || AudioPackage.MainObject is not { } package)
        {
            return;
        }
        var child = package.Transform.Find(groupName);
        if (child?.GameObject.GetComponent<SoundGroupComponent>() is { } group)
        {
            group.SpatialBlendMode = SpatialBlendMode.Forced2D;
            group.ApplySpatialBlend();
        }
    }
}
