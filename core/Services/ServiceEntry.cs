using Olvane.SharedCore;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>Configures how one service type is created; authored in the entry store.</summary>
public abstract class ServiceEntry : ManagedEntry
{
    /// <summary>The service type's full name, namespace included.</summary>
    public string? fullyQualifiedTypeName;

    /// <summary>When valid, the entry applies only in that build.</summary>
    public ManagedEntryRef limitToSpecificBuild;

    public virtual Type? GetMainType() => ReflectionUtil.GetType(fullyQualifiedTypeName);

    public abstract EngineObject? CreateInstance();

    /// <summary>Logs authoring mistakes; throws nothing.</summary>
    public virtual void Validate()
    {
        var type = GetMainType();
        if (type is null)
        {
            Debug.LogError("ServiceEntry " + internalName + " should specify a valid type.");
            return;
        }
        if (!string.IsNullOrEmpty(type.Namespace) && type.Namespace + "." + type.Name != fullyQualifiedTypeName)
        {
            Debug.LogError("ServiceEntry " + internalName + " should include the namespace in the type.");
        }
    }
}

/// <summary>A service that is a component, added to the host object of its lifestyle.</summary>
[Serializable]
[GenerateEntryAssetWrapper(false)]
public class ComponentServiceEntry : ServiceEntry
{
    /// <summary>The lifestyle whose host object receives the service.</summary>
    public ManagedEntryRef lifestyle;

    /// <summary>A lifestyle given in code; wins over <see cref="lifestyle"/>. Never authored.</summary>
    [NonSerialized]
    public ComponentLifestyleEntry? lifestyleOverride;

    public void OverrideLifestyle(ComponentLifestyleEntry? lifestyleOverride) => this.lifestyleOverride = lifestyleOverride;

    public override EngineObject? CreateInstance() => CreateInstance(null);

    /// <summary>Adds the service to its lifestyle's host object; null when the type cannot be added as a component.</summary>
    public EngineObject? CreateInstance(ComponentLifestyleStorage? lifestyleStorage)
    {
        var chosen = lifestyleOverride;
        if (chosen is null)
        {
            if (!lifestyle.IsValid)
            {
                throw new ResolutionException(Opening() + " has no lifestyle.");
            }
            chosen = EntryManager.instance.Get<ComponentLifestyleEntry>(lifestyle, false)
                ?? throw new ResolutionException(Opening() + " has an invalid lifestyle.");
        }
        var type = GetMainType() ?? throw new ResolutionException(Opening() + " has an invalid fullyQualifiedTypeName.");
        var storage = lifestyleStorage ?? ComponentLifestyleManager.CurrentStorage;
        var host = storage.GetHostObject(chosen, true)!;
        return host.AddComponent(type);
    }

    private string Opening() =>
        "Unable to resolve " + fullyQualifiedTypeName + " because the " + nameof(ComponentLifestyleEntry) + " " + internalName;

    public static void OnSaveEntry(ComponentServiceEntry entry) => entry?.Validate();

    public override void Validate()
    {
        base.Validate();
        var type = GetMainType();
        if (type is null)
        {
            return;
        }
        if (!typeof(Behaviour).IsAssignableFrom(type))
        {
            Debug.LogError(nameof(ComponentServiceEntry) + " " + internalName + " should inherit from Component.");
            return;
        }
        if (!lifestyle.IsValid || EntryManager.instance.Get<ComponentLifestyleEntry>(lifestyle, false) is null)
        {
            Debug.LogError(nameof(ComponentServiceEntry) + " " + internalName + " should have a lifestyle.");
        }
    }
}
