using Velta.Engine;

namespace Olvane.Core;

/// <summary>
/// The trusted list of entry packages shipped with the game: per package file name its exact size in
/// bytes and its SHA-256 digest (hex). A downloaded package that is not listed, or does not match, is refused.
/// </summary>
public class EntryPackageManifest : DataAsset
{
    [Serializable]
    public struct Package
    {
        public string name;
        public long size;
        public string sha256;
    }

    public List<Package> packages = [];

    public bool TryGet(string fileName, out Package package)
    {
        foreach (var p in packages)
        {
            if (string.Equals(p.name, fileName, StringComparison.Ordinal))
            {
                package = p;
                return true;
            }
        }
        package = default;
        return false;
    }
}
