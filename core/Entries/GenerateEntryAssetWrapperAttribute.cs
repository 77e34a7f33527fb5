/*
 * Builds wrapper type names by string work on a Type's Name and Namespace, so no generated type
 * has to be loaded to name it. Full names join GetWrapperNamespace and a short name, and hierarchy
 * names append a suffix to a wrapper name. CheckWrappedType guards these paths. In the hierarchy
 * methods ManagedEntry, the root of the mirrored base classes, maps to SingleEntryAssetWrapper or
 * CollectionEntryAssetWrapper instead.
 */
using Olvane.SharedCore;

namespace Olvane.Core;

/// <summary>
/// Marks an entry class that gets generated wrappers, and names them: for X in namespace N,
/// <c>N.Generated._X_SingleWrapper</c> and <c>_X_CollectionWrapper</c>, with abstract hierarchy classes that
/// mirror X's base classes (<c>Olvane.Generated</c> when X has no namespace).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GenerateEntryAssetWrapperAttribute : Attribute
{
    /// <summary>
    /// Plays no part in the names: the static methods work from the type alone.
    /// </summary>
    public readonly bool generateSetDataMethod;

    public GenerateEntryAssetWrapperAttribute(bool generateSetDataMethod) => this.generateSetDataMethod = generateSetDataMethod;

    private const string GeneratedSuffix = ".Generated";
    private const string DefaultNamespace = "Olvane";

    /// <summary>
    /// ManagedEntry itself passes, since IsAssignableFrom is true for the same type.
    /// </summary>
    public static void CheckWrappedType(Type wrappedType)
    {
        if (wrappedType is null || !typeof(ManagedEntry).IsAssignableFrom(wrappedType))
        {
            throw new ArgumentException("Wrapped type is not a managed entry.", nameof(wrappedType));
        }
    }

    public static string GetWrapperNamespace(Type wrappedType)
    {
        CheckWrappedType(wrappedType);
        return (string.IsNullOrEmpty(wrappedType.Namespace) ? DefaultNamespace : wrappedType.Namespace) + GeneratedSuffix;
    }

    public static string GetSingleWrapperName(Type wrappedType)
    {
        CheckWrappedType(wrappedType);
        return "_" + wrappedType.Name + "_SingleWrapper";
    }

    public static string GetSingleWrapperFullName(Type wrappedType) =>
        GetWrapperNamespace(wrappedType) + "." + GetSingleWrapperName(wrappedType);

    /// <summary>
    /// The root is compared first, so null falls through to the check in GetSingleWrapperName and
    /// throws. A class Item gives _Item_SingleWrapperHierarchy.
    /// </summary>
    public static string GetSingleHierarchyName(Type wrappedType) =>
        wrappedType == typeof(ManagedEntry) ? nameof(SingleEntryAssetWrapper) : GetSingleWrapperName(wrappedType) + "Hierarchy";

    /// <summary>
    /// The root's wrapper already exists as a type, so its own FullName is taken and no
    /// ".Generated" is inserted.
    /// </summary>
    public static string GetSingleHierarchyFullName(Type wrappedType) =>
        wrappedType == typeof(ManagedEntry) ? typeof(SingleEntryAssetWrapper).FullName! : GetSingleWrapperFullName(wrappedType) + "Hierarchy";

    public static string GetCollectionWrapperName(Type wrappedType)
    {
        CheckWrappedType(wrappedType);
        return "_" + wrappedType.Name + "_CollectionWrapper";
    }

    public static string GetCollectionWrapperFullName(Type wrappedType) =>
        GetWrapperNamespace(wrappedType) + "." + GetCollectionWrapperName(wrappedType);

    public static string GetCollectionHierarchyName(Type wrappedType) =>
        wrappedType == typeof(ManagedEntry) ? nameof(CollectionEntryAssetWrapper) : GetCollectionWrapperName(wrappedType) + "Hierarchy";

    public static string GetCollectionHierarchyFullName(Type wrappedType) =>
        wrappedType == typeof(ManagedEntry) ? typeof(CollectionEntryAssetWrapper).FullName! : GetCollectionWrapperFullName(wrappedType) + "Hierarchy";
}
