/*
 * Supplies the debug console's commands and the functions behind them. RegisterBuiltInCommands
 * adds a fixed set, and RegisterMarkedCommands scans the program's types for static methods
 * carrying DebugMenu_ConsoleFunction and adds each under the name in its attribute. Func_Help
 * reads the shared registry back, while Func_Hierarchy walks the loaded scenes and then the
 * persistent one. Commands report back through their return value, and a failing one throws.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Text;
using Olvane.Core.UI.Internal;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

public partial class DebugMenu
{
    /// <summary>
    /// Compared with one root's text after each child is added, so the text can run past it by the
    /// last line written, and several roots together can exceed it.
    /// </summary>
    public const int HierarchyTextLimit = 10_000;

    // Registered in this order, so "help" lists them so; a name registered before keeps its place.
    private void RegisterBuiltInCommands(Canvas? canvas_)
    {
        AddConsoleCommand("help", Func_Help);
        AddConsoleCommand("clear", static () =>
        {
            // Without a live console panel there is nothing to clear, and the command returns 1
            // instead of 0.
            if (DebugMenu_Panel_Console.instance is { } console)
            {
                console.Clear();
                return 0;
            }
            return 1;
        });
        // Tokens are joined with nothing between them: "a" and "b" give "ab".
        AddConsoleCommand<string[], string>("echo", static tokens => string.Concat(tokens));
        AddConsoleCommand<string, string>("scene", name => Func_Scene(name, canvas_));
        AddConsoleCommand<int, Type[], string>("print_hierarchy", Func_Hierarchy);
        AddConsoleCommand<float, int>("time_scale", static v =>
        {
            Time.TimeScale = v;
            return 0;
        });
        AddConsoleCommand<float, int>("time_maxDelta", static v =>
        {
            Time.MaximumDeltaTime = v;
            return 0;
        });
        AddConsoleCommand<float, int>("time_fixedDelta", static v =>
        {
            Time.FixedDeltaTime = v;
            return 0;
        });
        AddConsoleCommand<bool, int>("gfx_aniso", static on =>
        {
            QualitySettings.AnisotropicFiltering = on;
            return 0;
        });
        AddConsoleCommand<int, int>("gfx_aa", static samples =>
        {
            QualitySettings.AntiAliasing = samples;
            return 0;
        });
        AddConsoleCommand<int, int>("gfx_pixelLights", static count =>
        {
            QualitySettings.PixelLightCount = count;
            return 0;
        });
        AddConsoleCommand<int, int>("gfx_vsync", static count =>
        {
            QualitySettings.VSyncCount = count;
            return 0;
        });
        AddConsoleCommand("print_build_info", static () => GeneratedBuildData.instance.ToString());
    }

    /// <summary>"Command list: " and, per command in registration order, "\n * " and its prototype.</summary>
    public static string Func_Help()
    {
        var map = Data.consoleFunctions;
        var sb = new StringBuilder("Command list: ");
        for (var i = 0; i < map.Count; i++)
        {
            sb.Append("\n * ").Append(map[map.NameAt(i)].FuncPrototypeString);
        }
        return sb.ToString();
    }

    // An unknown name must not read as a load under way.
    private static string Func_Scene(string name_, Canvas? canvas_)
    {
        if (!SceneLoader.LoadScene(name_, LoadSceneMode.Single))
        {
            throw new InvalidOperationException("Scene '" + name_ + "' cannot be loaded: no scene of that name is registered.");
        }
        // The canvas was captured at registration and may have been destroyed since; a live one is
        // pointed at the current main camera.
        if (EngineObject.IsAlive(canvas_))
        {
            canvas_.WorldCamera = Camera.Main;
        }
        return "Loading scene: " + name_;
    }

    /// <summary>The tree of every active root object, one line per object, four spaces per level; a negative depth has no limit.</summary>
    public static string Func_Hierarchy(int maxDepth_, Type[] types_)
    {
        var result = new StringBuilder();
        var roots = new List<GameObject>();
        var scenes = Scenes.Loaded;
        for (var s = 0; s < scenes.Count; s++)
        {
            AppendRoots(scenes[s], roots, result, maxDepth_);
        }
        AppendRoots(Scenes.Persistent, roots, result, maxDepth_);
        return result.ToString();
    }

    private static void AppendRoots(Scene scene_, List<GameObject> roots_, StringBuilder result_, int maxDepth_)
    {
        // One list serves every scene, which relies on this call replacing its contents; appended
        // roots would be printed twice.
        scene_.GetRootObjects(roots_);
        foreach (var root in roots_)
        {
            // Only roots are filtered by activity; inactive children of an active root are still
            // listed.
            if (!root.ActiveInHierarchy)
            {
                continue;
            }
            var output = new StringBuilder();
            _Func_Hierarchy(root, output, 0, maxDepth_);
            result_.Append(output);
        }
    }

    private static void _Func_Hierarchy(GameObject obj_, StringBuilder output_, int depth_, int maxDepth_)
    {
        output_.Append('\n').Append(' ', 4 * depth_).Append(obj_.Name);
        // Depth starts at 0 and only grows, so -1 never matches. A limit of 0 prints roots alone,
        // and 1 adds their direct children.
        if (depth_ == maxDepth_)
        {
            return;
        }
        var t = obj_.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            _Func_Hierarchy(t.GetChild(i).GameObject, output_, depth_ + 1, maxDepth_);
            // Once the limit is passed, each caller up the tree meets the same test and stops too,
            // which ends the whole root.
            if (output_.Length > HierarchyTextLimit)
            {
                break;
            }
        }
    }

    // Static methods marked with the attribute, in the program's type order; later ones replace earlier names.
    private void RegisterMarkedCommands()
    {
        foreach (var type in DebugMenuConsoleFunction.ProgramTypes())
        {
            MethodInfo[] methods;
            try
            {
                // DeclaredOnly keeps an inherited static method from being registered again for
                // each derived type.
                methods = type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            }
            catch (TypeLoadException)
            {
                // A type that cannot be loaded is skipped so that the remaining types still
                // register.
                continue;
            }
            foreach (var method in methods)
            {
                if (method.GetCustomAttribute<DebugMenu_ConsoleFunction>() is not { } mark || method.IsDefined(typeof(CompilerGeneratedAttribute), false))
                {
                    continue;
                }
                var m = method;
                // A marked method must take no parameters, since none are passed, and return a
                // string or nothing; a void method yields null, while any other result fails the
                // cast when the command runs.
                AddConsoleCommand(mark.FunctionName, () => (string?)InvokeMarked(m)!);
            }
        }
    }

    // The console shows the command's own failure, not the reflection wrapper around it.
    private static object? InvokeMarked(MethodInfo method_)
    {
        try
        {
            return method_.Invoke(null, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the inner exception with its own stack trace intact. The bare throw after
            // it is never reached, but the compiler needs it to see that this path does not
            // return.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
