using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>Glue to the audio package's named sound groups and the creators that register them at run time.</summary>
public static class SoundGroupIntegration
{
    public const string AnchorName = "SoundGroups";

    public static Transform? dynamicSoundAnchor;

    static SoundGroupIntegration() => World.AddResetHook(static () => dynamicSoundAnchor = null);

    /// <summary>The parent of creators loaded at run time: the object "SoundGroups", made when there is none.</summary>
    public static Transform DynamicSoundAnchor
    {
        get
        {
            if (!EngineObject.IsAlive(dynamicSoundAnchor))
            {
                var go = GameObject.Find(AnchorName) ?? new GameObject(AnchorName);
                dynamicSoundAnchor = go.Transform;
            }
            return dynamicSoundAnchor;
        }
    }

    public static bool SoundGroupIsLoaded(string sound) => AudioPackage.HasGroup(sound);

    public static void LoadSoundGroupCreator(AssetManagerRef assetRef)
    {
        if (!assetRef.IsValid)
        {
            return;
        }
        var name = assetRef.Name!;
        var key = name[1..];
        var anchor = DynamicSoundAnchor;
        for (var i = 0; i < anchor.ChildCount; i++)
        {
            if (anchor.GetChild(i).GameObject.Name.Contains(key, StringComparison.Ordinal))
            {
                return;
            }
        }
        var creator = AssetManager.instance.Get<SoundGroupCreator>(assetRef, false);
        if (creator is null)
        {
            Debug.LogError("SoundGroupIntegration: no sound group creator found for " + assetRef.ToString());
            return;
        }
        Templates.Instantiate(creator.GameObject, anchor);
    }
}
