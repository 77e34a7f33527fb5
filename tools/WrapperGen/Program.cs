/*
 * Command-line entry point that regenerates the entry wrappers, the indirection assets or, with no
 * argument, both. It finds the repository root, hands the writing to WrapperGenerator and
 * AssetIndirections, and prints how many files each reports. The exit code is 0 on success, 1 for
 * an anticipated exception and 2 for an unknown command.
 */
using System.Reflection;
using Olvane.Core;
using Velta.Tools.WrapperGen;

// Run from anywhere in the repository: dotnet run --project tools/WrapperGen [-- wrappers|assets|all]
//   wrappers [assembly.dll output-folder]   entry wrappers (default: Olvane.Core into core/generated)
//   assets                                  indirection assets from content/AssetManifest.json
var command = args.Length > 0 ? args[0] : "all";
try
{
    var root = FindRepositoryRoot();
    if (command is "wrappers" or "all")
    {
        // A custom assembly and folder apply only when both follow the wrappers command; otherwise
        // the defaults are used.
        var assembly = args.Length >= 3 && command == "wrappers" ? Assembly.LoadFrom(Path.GetFullPath(args[1])) : CoreAssembly.Assembly;
        var folder = args.Length >= 3 && command == "wrappers" ? Path.GetFullPath(args[2]) : Path.Combine(root, "core", "generated");
        var count = WrapperGenerator.WriteAll(assembly, folder);
        Console.WriteLine("Wrote " + count + " wrapper files for " + assembly.GetName().Name + " into " + folder);
    }
    if (command is "assets" or "all")
    {
        var content = Path.Combine(root, "content");
        var count = AssetIndirections.WriteAll(Path.Combine(content, "AssetManifest.json"), content);
        Console.WriteLine("Wrote " + count + " indirection assets into " + content);
    }
    // Neither branch above has run for an unknown command, so nothing was written.
    if (command is not ("wrappers" or "assets" or "all"))
    {
        Console.Error.WriteLine("Unknown command '" + command + "'; use wrappers, assets or all.");
        return 2;
    }
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
{
    // A missing repository root also ends here, since DirectoryNotFoundException is an
    // IOException.
    Console.Error.WriteLine(e.Message);
    return 1;
}

static string FindRepositoryRoot()
{
    // Climbs from the current directory; the parent of the drive's root is null, which ends the
    // search.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Velta.slnx")))
        {
            return dir.FullName;
        }
    }
    throw new DirectoryNotFoundException("Run the generator inside the repository (no Velta.slnx found above " + Directory.GetCurrentDirectory() + ").");
}
