/*
 * Points the static Resources.ContentRoot at a temporary folder and fills it so that pooled
 * effects can be loaded by name. A name leads to a JSON file, whose "obj" entry leads to a
 * template path, for which a builder is registered. The fixture must therefore exist before a test
 * loads an effect.
 */
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Tests;

/// <summary>
/// A content folder with the pooled effects "_FX_FootPrintHover", "_FX_FootPrintActivate" and
/// "_FX_LightSwitchActivate": each a pooled object with a faded child "Glow". Removed on dispose.
/// </summary>
internal sealed class EffectFixture : IDisposable
{
    public EffectFixture()
    {
        // The GUID gives each fixture a folder of its own, so two of them cannot overwrite each
        // other's files.
        Root = Path.Combine(Path.GetTempPath(), "velta-game-fx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "content"));
        Resources.ContentRoot = Path.Combine(Root, "content");
        Write("ManagedEntryCollection", """{"resources": []}""");
        foreach (var name in new[] { InteractiveFX.FootPrintHoverAsset, InteractiveFX.FootPrintActivateAsset, InteractiveFX.LightSwitchActivateAsset })
        {
            var path = "Templates/" + name;
            Resources.RegisterBuilder(path, () =>
            {
                var go = GameObject.CreateTemplate(name);
                go.AddComponent<Olvane.Core.PoolObject>();
                var glow = Templates.CreateChild(go, "Glow");
                glow.AddComponent<MeshRenderer>();
                glow.AddComponent<Fader>();
                return go;
            });
            Write(name, "{\"obj\": \"" + path + "\"}");
        }
    }

    public string Root { get; }

    public static AssetManagerRef Ref(string name) => new(name);

    private void Write(string resource, string json)
    {
        var path = Path.Combine(Root, "content", resource + ".json");
        // Creates the parent folder too, so a resource name may contain slashes.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open, leaves the folder behind instead of
        // failing the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
