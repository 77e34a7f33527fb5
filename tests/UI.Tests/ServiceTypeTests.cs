/*
 * Checks that JSON content alone can configure a service whose type is a UI widget. The test
 * writes a lifestyle entry, a service entry and the collection naming both into a temporary
 * folder, points Resources at it, and resolves the type through ServiceLocator.
 */
using Olvane.Core;
using Olvane.Core.UI;
using Velta.Engine;

namespace Velta.UI.Tests;

public class ServiceTypeTests
{
    [Fact]
    public void A_service_entry_naming_a_widget_type_configures_that_service()
    {
        using var host = new HeadlessHost();
        // The GUID gives each run its own folder, which the finally block deletes even when an
        // assertion fails.
        var root = Path.Combine(Path.GetTempPath(), "velta-ui-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            void Write(string resource, string json)
            {
                var path = Path.Combine(root, resource + ".json");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, json);
            }
            Write("Entries/Lifestyles", """{"$type": "_ComponentLifestyleEntry_SingleWrapper", "data": {"internalName": "Overlays", "id": 80, "gameobjectName": "Overlays"}}""");
            // The service refers to its lifestyle by id 80, and that entry's gameobjectName is
            // what the resolved overlay's GameObject must be called.
            Write("Entries/Services", """{"$type": "_ComponentServiceEntry_SingleWrapper", "data": {"internalName": "Tooltips", "id": 81, "fullyQualifiedTypeName": "Olvane.Core.UI.TooltipOverlay", "lifestyle": {"id": 80, "internalName": "Overlays"}}}""");
            Write("ManagedEntryCollection", """{"resources": ["Entries/Lifestyles", "Entries/Services"]}""");
            // Set only once the files exist and before Resolve, which needs the entries.
            Resources.ContentRoot = root;

            var service = ServiceLocator.instance.Resolve(typeof(TooltipOverlay));

            Assert.Equal("Overlays", Assert.IsType<TooltipOverlay>(service).GameObject.Name);
            Assert.DoesNotContain(host.Log!.Entries, e => e.Level >= LogLevel.Error);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
