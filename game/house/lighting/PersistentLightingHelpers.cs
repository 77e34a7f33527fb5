using Velta.Engine;

namespace Velta.Game.Houses;

/// <summary>
/// The four lighting corrections that live on their own persistent "~" objects for the whole process.
/// The game's start-up calls <see cref="BootstrapAll"/> once before any level is played.
/// </summary>
public static class PersistentLightingHelpers
{
    public static void BootstrapAll()
    {
        RuntimeDisableBakeHelperLights.Bootstrap();
        KitchenAmbientBoost.Bootstrap();
        KitchenTonemappingLock.Bootstrap();
        RuntimeTypewriterPaperTuner.Bootstrap();
    }

    /// <summary>
    /// Makes the helper's object under its fixed name, kept across loads, with the component, and makes it
    /// the instance; does nothing when a helper of that type already exists anywhere, inactive ones included.
    /// </summary>
    internal static void Create<T>(ref T? instance, string objectName)
        where T : Behaviour, new()
    {
        if (EngineObject.IsAlive(instance) || Scenes.FindFirst<T>(includeInactive: true) is not null)
        {
            return;
        }
        var go = new GameObject(objectName);
        Scenes.KeepAcrossLoads(go);
        instance = go.AddComponent<T>();
    }

    /// <summary>Forgets the instance when it is the helper being destroyed.</summary>
    internal static void Forget<T>(ref T? instance, T destroyed)
        where T : Behaviour
    {
        if (ReferenceEquals(instance, destroyed))
        {
            instance = null;
        }
    }

    /// <summary>The player stands in the kitchen with its light off.</summary>
    internal static bool InDarkKitchen(string kitchenName)
    {
        var controller = PlayerNodeController.instance;
        if (controller is null)
        {
            return false;
        }
        var node = controller.currentNode;
        if (node is null || node.IsDestroyed)
        {
            return false;
        }
        var room = node.room;
        return room is not null && !room.IsDestroyed && room.Name == kitchenName && !room.Lit;
    }
}
