using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Velta.App;

/// <summary>
/// The methods a call from some roots can reach, found by reading their IL: every method of the program's
/// own assemblies that is called, constructed or taken as a delegate, and the library's generic methods over
/// value types (those are compiled on first use; the library's other code is compiled ahead). An object
/// made here brings its type's virtual methods (an iterator's steps, say), and a generic method over one of
/// our types brings that type's constructors (how components are added). Calls through a delegate or an
/// interface to code not named in the IL are not followed.
/// </summary>
internal static class MethodReach
{
    private static readonly OpCode[] s_oneByte = new OpCode[0x100];
    private static readonly OpCode[] s_twoByte = new OpCode[0x100];

#pragma warning disable CA1810 // the tables fill from the opcode list in one pass
    static MethodReach()
#pragma warning restore CA1810
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode op)
            {
                var value = (ushort)op.Value;
                if (op.Size == 1)
                {
                    s_oneByte[value] = op;
                }
                else
                {
                    s_twoByte[value & 0xFF] = op;
                }
            }
        }
    }

    /// <summary>The reachable methods, roots first, each once; methods without code of their own are left out.</summary>
    public static List<MethodBase> From(IEnumerable<MethodBase> roots, Func<Assembly, bool> ours)
    {
        ArgumentNullException.ThrowIfNull(roots);
        ArgumentNullException.ThrowIfNull(ours);
        var found = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        var types = new HashSet<Type>();
        var pending = new Stack<MethodBase>();
        foreach (var root in roots)
        {
            Visit(root);
        }
        while (pending.Count > 0)
        {
            var method = pending.Pop();
            foreach (var callee in Callees(method))
            {
                Visit(callee);
                if (callee is ConstructorInfo ctor && ctor.DeclaringType is { } made && ours(made.Assembly))
                {
                    AddType(made);
                }
                if (callee is MethodInfo { IsGenericMethod: true } generic && ours(generic.DeclaringType!.Assembly))
                {
                    foreach (var argument in generic.GetGenericArguments())
                    {
                        if (ours(argument.Assembly) && !argument.IsAbstract)
                        {
                            AddType(argument);
                        }
                    }
                }
            }
        }
        return found;

        void Visit(MethodBase method)
        {
            if (!seen.Add(method) || !Compiles(method, ours))
            {
                return;
            }
            found.Add(method);
            pending.Push(method);
            // Its type's static initializer runs before it; compiling that runs nothing.
            if (method.DeclaringType is { } owner && ours(owner.Assembly) && !owner.ContainsGenericParameters && owner.TypeInitializer is { } init)
            {
                Visit(init);
            }
        }

        void AddType(Type type)
        {
            if (type.ContainsGenericParameters || !types.Add(type))
            {
                return;
            }
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var ctor in type.GetConstructors(all))
            {
                Visit(ctor);
            }
            if (!type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            {
                return;
            }
            foreach (var method in type.GetMethods(all))
            {
                if (method.IsVirtual)
                {
                    Visit(method);
                }
            }
        }
    }

    /// <summary>Whether the method has IL, is closed, and is compiled on first use rather than ahead.</summary>
    private static bool Compiles(MethodBase method, Func<Assembly, bool> ours)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.DeclaringType is null)
        {
            return false;
        }
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return false;
        }
        if (ours(method.DeclaringType.Assembly))
        {
            return true;
        }
        return HasValueTypeArgument(method.DeclaringType.IsGenericType ? method.DeclaringType.GetGenericArguments() : [])
            || (method is MethodInfo { IsGenericMethod: true } m && HasValueTypeArgument(m.GetGenericArguments()));
    }

    private static bool HasValueTypeArgument(Type[] arguments)
    {
        foreach (var a in arguments)
        {
            if (a.IsValueType && !a.IsPrimitive)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The methods named by the IL's call, construct and delegate instructions.</summary>
    private static List<MethodBase> Callees(MethodBase method)
    {
        var callees = new List<MethodBase>();
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return callees;
        }
        if (il is null)
        {
            return callees;
        }
        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE && i + 1 < il.Length)
            {
                op = s_twoByte[il[i + 1]];
                i += 2;
            }
            else
            {
                op = s_oneByte[il[i]];
                i += 1;
            }
            if (op.OperandType == OperandType.InlineField && i + 4 <= il.Length && (op == OpCodes.Ldsfld || op == OpCodes.Ldsflda || op == OpCodes.Stsfld))
            {
                try
                {
                    if (method.Module.ResolveField(BitConverter.ToInt32(il, i), typeArguments, methodArguments)?.DeclaringType?.TypeInitializer is { } init)
                    {
                        callees.Add(init);
                    }
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException)
                {
                    // As for methods below.
                }
            }
            else if (op.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                var token = BitConverter.ToInt32(il, i);
                try
                {
                    if (method.Module.ResolveMethod(token, typeArguments, methodArguments) is { } callee)
                    {
                        callees.Add(callee);
                    }
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException)
                {
                    // A member this build cannot resolve is simply not compiled ahead.
                }
            }
            i += OperandSize(op, il, i);
        }
        return callees;
    }

    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + (4 * BitConverter.ToInt32(il, at)) : il.Length,
        _ => 4,
    };
}
