using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Velta.Engine;
using Velta.Game.Content;

namespace Velta.App;

/// <summary>
/// The gameplay scene's preload gets a head start while the overlay's minimum time passes: a background
/// thread compiles the code the scene's builder reaches, and the main thread reads and checks the house plan
/// (most of the house build's time). On a first run there is no start-up profile, and compiling the builders
/// after the fade delayed the usable menu by over 0.1 s. Compiling runs no code, so the thread shares nothing
/// with the main thread; the checks build materials, which stay on the main thread. What is not ready when the
/// preload begins is done there as before.
/// </summary>
public sealed class PreloadWarmUp
{
    private readonly MethodBase _root;
    private readonly Thread _thread;
    private CheckedHousePlan? _house;
    private int _groupsAtCheck;
    private volatile bool _done;
    private int _compiled;
    private int _reached;

    private PreloadWarmUp(MethodBase root)
    {
        _root = root;
        _thread = new Thread(Run) { IsBackground = true, Name = "Preload warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>The last warm-up started, or none.</summary>
    public static PreloadWarmUp? Last { get; private set; }

    /// <summary>True once the compiling is over.</summary>
    public bool IsDone => _done;

    /// <summary>Methods the builder's code reaches (once done).</summary>
    public int Reached => Volatile.Read(ref _reached);

    /// <summary>Of those, the ones compiled ahead (once done).</summary>
    public int Compiled => Volatile.Read(ref _compiled);

    /// <summary>What stopped the compiling before its end, or none.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>True once a build took the plan checked ahead.</summary>
    public bool HouseTaken { get; private set; }

    /// <summary>True once <see cref="Collect"/> ran.</summary>
    public bool Collected { get; private set; }

    /// <summary>
    /// A compacting collection that gives the free memory back: the reflection the compiling read and the
    /// checks' work are garbage once it is over (the menu's resident memory is about 20 MB lower for it).
    /// </summary>
    public void Collect()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Collected = true;
    }

    /// <summary>Starts compiling what <paramref name="builder"/> reaches and returns at once.</summary>
    public static PreloadWarmUp Start(Func<Scene, IEnumerable> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var warmUp = new PreloadWarmUp(builder.Method);
        Last = warmUp;
        warmUp._thread.Start();
        return warmUp;
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the compiling to end.</summary>
    public bool Wait(TimeSpan timeout) => _thread.Join(timeout);

    /// <summary>
    /// Reads and checks the plan in <paramref name="file"/> on the main thread, for the build to take. A plan
    /// that fails, or sound recipe files that cannot be read (checks against them log), are left to the build,
    /// which reports them the one time.
    /// </summary>
    public void ReadHouseAhead(string file)
    {
        try
        {
            var plan = HousePlanReader.ReadFile(file);
            var sounds = HousePlanReader.ShippedSoundGroups();
            if (sounds.DamagedFiles.Count > 0)
            {
                return;
            }
            _house = CheckedHousePlan.Check(plan, file, sounds);
            _groupsAtCheck = AudioPackage.GroupNames.Count;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The build reads the plan again and reports what is wrong with it there, once, as the menu shows it.
            _house = null;
        }
    }

    /// <summary>
    /// The plan checked ahead, once: only when it was read from <paramref name="file"/> and no sound group was
    /// registered or removed since its check; else none.
    /// </summary>
    internal CheckedHousePlan? TakeHouse(string file)
    {
        var house = _house;
        _house = null;
        if (house is null || house.File != file || AudioPackage.GroupNames.Count != _groupsAtCheck)
        {
            return null;
        }
        HouseTaken = true;
        return house;
    }

    /// <summary>The program's own assemblies: everything the scene builders' code is in.</summary>
    internal static bool IsOurs(Assembly assembly)
    {
        var name = assembly.GetName().Name;
        return name is not null && (name.StartsWith("Velta.", StringComparison.Ordinal) || name.StartsWith("Olvane.", StringComparison.Ordinal));
    }

    private void Run()
    {
        try
        {
            var methods = MethodReach.From([_root], IsOurs);
            Volatile.Write(ref _reached, methods.Count);
            var compiled = 0;
            foreach (var method in methods)
            {
                if (Compile(method))
                {
                    compiled++;
                }
            }
            Volatile.Write(ref _compiled, compiled);
        }
        catch (Exception e)
        {
            // A head start only: whatever stopped it, the preload compiles the rest on first use.
            Failure = e;
        }
        finally
        {
            _done = true;
        }
    }

    private static bool Compile(MethodBase method)
    {
        try
        {
            var owner = method.DeclaringType!;
            var typeArguments = owner.IsGenericType ? owner.GetGenericArguments() : [];
            var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : [];
            if (typeArguments.Length + methodArguments.Length == 0)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                return true;
            }
            var instantiation = new RuntimeTypeHandle[typeArguments.Length + methodArguments.Length];
            typeArguments.Select(t => t.TypeHandle).ToArray().CopyTo(instantiation, 0);
            methodArguments.Select(t => t.TypeHandle).ToArray().CopyTo(instantiation, typeArguments.Length);
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException or InvalidProgramException or MemberAccessException)
        {
            return false;
        }
    }
}
