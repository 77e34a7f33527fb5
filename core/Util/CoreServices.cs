using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// Framework services as components of one persistent "Singletons" object, each added on its first
/// request and handed out while it lives.
/// </summary>
internal static class CoreServices
{
    public const string HostName = "Singletons";

    private static GameObject? s_host;

    static CoreServices() => CoreReset.Register();

    public static T Get<T>() where T : Component, new()
    {
        if (!EngineObject.IsAlive(s_host))
        {
            s_host = GameObject.Find(HostName, includeInactive: true);
            if (!EngineObject.IsAlive(s_host))
            {
                s_host = new GameObject(HostName);
                Scenes.KeepAcrossLoads(s_host);
            }
        }
        var existing = s_host.GetComponent<T>();
        return EngineObject.IsAlive(existing) ? existing : s_host.AddComponent<T>();
    }

    internal static void ResetState() => s_host = null;
}
