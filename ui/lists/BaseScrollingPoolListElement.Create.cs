using System.Reflection;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI.Internal;

public abstract partial class BaseScrollingPoolListElement
{
    // Only successful lookups are kept, so a type that resolves later is found on a later request.
    private static readonly Dictionary<Type, Type> _nonGenericTypeDictionary = [];

    /// <summary>A new element of <typeparamref name="ELEM"/> (or the concrete class standing for it), initialised; null on failure.</summary>
    public static ELEM? Create<ELEM>(AssetManagerRef? assetRef_, Transform? parent_) where ELEM : class, IListElement
    {
        var chosen = _FindNonGenericSubType<ELEM>();
        if (chosen is null)
        {
            Debug.LogError("Cannot create scrolling list element of a generic type <" + ReflectionUtil.GetFullNameForType(typeof(ELEM))
                + ">, and unable to find a non-generic implementation of the generic base.");
            chosen = typeof(ELEM);
        }
        var go = new GameObject();
        go.AddComponent<RectTransform>();
        if (go.AddComponent(chosen) is not ELEM element)
        {
            Debug.LogError("Error creating scrolling list element of type (" + chosen.Name
                + "); Make sure the specified list-wrapper type is a valid non-generic Component subclass;");
            EngineObject.Destroy(go);
            return null;
        }
        element._Init(assetRef_, parent_);
        return element;
    }

    /// <summary>The concrete element class the list creates for <typeparamref name="ELEM"/>, or null.</summary>
    public static Type? _FindNonGenericSubType<ELEM>() where ELEM : IListElement => _FindNonGenericSubType(typeof(ELEM));

    internal static Type? _FindNonGenericSubType(Type elem)
    {
        if (IsConcreteElement(elem) && !elem.IsGenericType)
        {
            return elem;
        }
        if (_nonGenericTypeDictionary.TryGetValue(elem, out var cached))
        {
            return cached;
        }
        if (elem.GetCustomAttribute<DefaultListElementAttribute>(false)?.elemType is { } marked
            && !marked.IsGenericType && IsConcreteElement(marked) && elem.IsAssignableFrom(marked))
        {
            return _nonGenericTypeDictionary[elem] = marked;
        }
        // The explicit mark wins over an incidental subclass wherever the two live: a walk that let an
        // earlier module's subclass answer first would depend on the order modules happened to load in.
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var assembly in assemblies)
        {
            foreach (var t in LoadableTypes(assembly))
            {
                if (t is not null && t.GetCustomAttribute<DefaultListElementAttribute>(false)?.elemType == elem)
                {
                    return _nonGenericTypeDictionary[elem] = t;
                }
            }
        }
        foreach (var assembly in assemblies)
        {
            foreach (var t in LoadableTypes(assembly))
            {
                if (t is not null && !t.IsGenericType && IsConcreteElement(t) && elem.IsAssignableFrom(t))
                {
                    return _nonGenericTypeDictionary[elem] = t;
                }
            }
        }
        return null;
    }

    private static bool IsConcreteElement(Type t) => typeof(BaseScrollingPoolListElement).IsAssignableFrom(t);

    // A module whose types only partly load still offers the ones that did.
    private static Type?[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types;
        }
    }
}
