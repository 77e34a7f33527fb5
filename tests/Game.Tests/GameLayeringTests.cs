using System.Reflection;
using System.Reflection.Emit;

namespace Velta.Game.Tests;

/// <summary>
/// The game's folders are namespaces stacked in one direction: content builds the scene from the flow, the HUD,
/// the nights, the monsters and the house, down to the level's shared pieces in <c>Velta.Game</c>. A type may use
/// what lies below its own namespace; where a lower one needs a higher controller it goes through a contract declared
/// in the lowest folder that uses it, which content binds. Each use of a namespace above is named here, so a new one is
/// a decision, not an accident.
/// </summary>
public sealed class GameLayeringTests
{
    /// <summary>From the bottom up.</summary>
    private static readonly string[] Order =
    [
        "Velta.Game",
        "Velta.Game.Houses",
        "Velta.Game.Monsters",
        "Velta.Game.Hud",
        "Velta.Game.Nights",
        "Velta.Game.Flow",
        "Velta.Game.Content",
    ];

    /// <summary>Uses of a higher namespace the design calls for, as "using type -> used type".</summary>
    private static readonly string[] Allowed =
    [
        // The house knows the monsters that walk it: doors, rooms and floors hold their graph, and noises and props reach them.
        "CameraController -> Monster",
        "Collectible -> Monster",
        "Door -> Monster",
        "Door -> MonsterNode",
        "Floor -> MonsterNode",
        "FloorPortal -> MonsterNode",
        "HouseAudio -> MonsterNode",
        "HouseAudio -> MonsterNodeController",
        "LookyLoo -> Monster",
        "LookyLooTracker -> Monster",
        "LookyLooTracker -> MonsterNode",
        "MovingThing -> Monster",
        "PlayerNoise -> Monster",
        "Room -> Monster",
        "Room -> MonsterNode",
        "Room -> MonsterNodeController",
        // A night's actions hand the house's sounds and the monsters the action they complete.
        "HouseAudio -> NightAction",
        "Monster -> NightAction",
        // Look targets and the paper's light know the typewriter the tutorial is played at.
        "LookyLoo -> GameTypewriter",
        "RuntimeTypewriterPaperTuner -> GameTypewriter",
    ];

    [Fact]
    public void Each_game_namespace_uses_only_those_below_it_but_for_the_named_exceptions()
    {
        var found = UpwardUses();
        var unexpected = found.Except(Allowed).ToList();
        var gone = Allowed.Except(found).ToList();
        Assert.True(unexpected.Count == 0 && gone.Count == 0,
            "uses against the direction that are not named:\n  " + string.Join("\n  ", unexpected) +
            "\nnamed uses that no longer exist:\n  " + string.Join("\n  ", gone));
    }

    private static int Rank(string? ns) => ns is null ? -1 : Array.IndexOf(Order, ns);

    private static SortedSet<string> UpwardUses()
    {
        var assembly = typeof(Velta.Game.Nights.Progression).Assembly;
        var uses = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            var from = Outermost(type);
            var rank = Rank(from.Namespace);
            if (rank < 0)
            {
                continue;
            }
            foreach (var used in Referenced(type))
            {
                var to = Outermost(used);
                if (to.Assembly == assembly && Rank(to.Namespace) > rank)
                {
                    uses.Add(from.Name + " -> " + to.Name);
                }
            }
        }
        return uses;
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType is { } d)
        {
            t = d;
        }
        return t.IsGenericType && !t.IsGenericTypeDefinition ? t.GetGenericTypeDefinition() : t;
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The types a type's declaration and code name: its bases, members' types and what its method bodies touch.</summary>
    private static IEnumerable<Type> Referenced(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t is null)
            {
                return;
            }
            if (t.HasElementType)
            {
                Add(t.GetElementType());
                return;
            }
            if (t.IsGenericType)
            {
                foreach (var a in t.GetGenericArguments())
                {
                    Add(a);
                }
            }
            if (!t.IsGenericParameter)
            {
                found.Add(t);
            }
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add(i);
        }
        foreach (var f in type.GetFields(All))
        {
            Add(f.FieldType);
        }
        foreach (var p in type.GetProperties(All))
        {
            Add(p.PropertyType);
        }
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType);
            }
            foreach (var p in m.GetParameters())
            {
                Add(p.ParameterType);
            }
            foreach (var t in BodyTypes(m))
            {
                Add(t);
            }
        }
        return found;
    }

    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The types a method body names through its field, method and type tokens.</summary>
    private static IEnumerable<Type> BodyTypes(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            yield break;
        }
        var module = method.Module;
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            short value = il[i++];
            if (value == 0xFE)
            {
                value = (short)(0xFE00 | il[i++]);
            }
            var op = s_opCodes[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member = null;
                    try
                    {
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                    }
                    switch (member)
                    {
                        case Type t:
                            yield return t;
                            break;
                        case FieldInfo f:
                            yield return f.DeclaringType!;
                            yield return f.FieldType;
                            break;
                        case MethodBase m:
                            yield return m.DeclaringType!;
                            break;
                    }
                    break;
                case OperandType.InlineSwitch:
                    var count = BitConverter.ToInt32(il, i);
                    i += 4 + (4 * count);
                    break;
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.InlineSig or OperandType.InlineString or OperandType.ShortInlineR:
                    i += 4;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
            }
        }
    }
}
