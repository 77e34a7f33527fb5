/*
 * Runs a delegate through reflection with an argument array that need not fit its parameters.
 * Execute_Single splits a combined delegate into parts, Execute_Method works out the target and
 * lines the arguments up with the parameters, and MethodInfo.Invoke then calls LooseBinder for an
 * argument whose type does not match. ArgumentListAllocator keeps one stack of argument arrays per
 * thread. An exception from the called method arrives wrapped in TargetInvocationException.
 */
using System.Globalization;
using System.Reflection;

namespace Olvane.SharedCore;

public readonly partial struct LooseDelegate
{
    /// <summary>The argument arrays of the loose calls running on one thread, innermost on top.</summary>
    public sealed class ArgumentListAllocator
    {
        /// <summary>
        /// Has no initializer because a thread-static one runs on a single thread only; Get fills
        /// the slot at each thread's first call, and no lock is needed.
        /// </summary>
        [ThreadStatic]
        private static ArgumentListAllocator? Slot;

        public readonly Stack<object?[]?> Stack = new();

        public static ArgumentListAllocator Get() => Slot ??= new ArgumentListAllocator();
    }

    private static object? Execute_Single(Delegate del, object?[]? arguments, CultureInfo culture)
    {
        // A combined delegate's Method names only its last method; run each of them so none is lost.
        if (!del.HasSingleTarget)
        {
            // The parts run in order with the same arguments and the last one's result is
            // returned, as when a combined delegate is called directly; an exception stops the
            // rest.
            object? result = null;
            foreach (var part in del.GetInvocationList())
            {
                result = Execute_Method(part, arguments, culture);
            }
            return result;
        }
        return Execute_Method(del, arguments, culture);
    }

    private static object? Execute_Method(Delegate del, object?[]? arguments, CultureInfo culture)
    {
        var method = del.Method ?? throw new ArgumentException("Could not run delegate \"" + del + "\" because it specifies a null Method.");
        object? target = null;
        var targetFromArguments = false;
        if (!method.IsStatic)
        {
            target = del.Target;
            if (target is null)
            {
                // An open instance delegate carries no target, so the first argument becomes it
                // and must be an instance of the declaring type.
                targetFromArguments = true;
                target = arguments is { Length: > 0 } ? arguments[0] : null;
                if (target is null || method.DeclaringType is not { } declaring || !declaring.IsInstanceOfType(target))
                {
                    throw new TargetException("Cannot call " + DescribeMethod(method) + " with " + (target?.ToString() ?? "<null>") + " as the target parameter.");
                }
            }
        }
        var parameterCount = method.GetParameters().Length;
        var argumentCount = arguments?.Length ?? 0;
        // A static method closed over its first parameter (an extension method bound to a value) keeps
        // that value in the delegate; it fills the first parameter and the arguments follow it.
        var closedFirst = method.IsStatic && del.Target is not null && parameterCount > 0;
        object?[]? passed;
        // Only an exact fit passes the caller's own array, so values of ref and out parameters
        // come back in it; otherwise they end up in the temporary array.
        if (!targetFromArguments && !closedFirst && argumentCount == parameterCount)
        {
            passed = arguments;
        }
        else
        {
            // Slots without an argument stay null, which Invoke turns into the default for a value
            // type, and surplus arguments are dropped.
            passed = new object?[parameterCount];
            var offset = targetFromArguments ? 1 : 0;
            var first = 0;
            if (closedFirst)
            {
                passed[0] = del.Target;
                first = 1;
                offset = -1;
            }
            // Offset leads from parameter to argument. With the target taken from the arguments,
            // parameter 0 reads argument 1; with a closed first parameter, parameter 1 reads
            // argument 0.
            for (var i = first; i < parameterCount && i + offset < argumentCount; i++)
            {
                passed[i] = arguments![i + offset];
            }
        }
        return method.Invoke(target, BindingFlags.Default, LooseBinder.Default, passed, culture);
    }

    /// <summary>Converts an argument its parameter does not accept; everything else is the default binder's.</summary>
    public sealed class LooseBinder : Binder
    {
        public static readonly LooseBinder Default = new();

        private static Binder Platform => Type.DefaultBinder;

        public override FieldInfo BindToField(BindingFlags bindingAttr, FieldInfo[] match, object value, CultureInfo? culture) =>
            Platform.BindToField(bindingAttr, match, value, culture);

        public override MethodBase BindToMethod(BindingFlags bindingAttr, MethodBase[] match, ref object?[] args, ParameterModifier[]? modifiers, CultureInfo? culture, string[]? names, out object? state) =>
            Platform.BindToMethod(bindingAttr, match, ref args, modifiers, culture, names, out state);

        public override object ChangeType(object value, Type type, CultureInfo? culture)
        {
            if (type.IsInstanceOfType(value))
            {
                return value;
            }
            if (value is null)
            {
                return type.IsValueType ? Activator.CreateInstance(type)! : null!;
            }
            var code = Type.GetTypeCode(type);
            // These codes name no concrete type Convert could aim at; classes, most structs and
            // nullables land here.
            if (code is TypeCode.Empty or TypeCode.Object or TypeCode.DBNull)
            {
                return Platform.ChangeType(value, type, culture);
            }
            // Text "7" becomes the int 7 and 2.5 rounds to 2, while 300 for a byte throws
            // OverflowException. The culture decides how text is read, such as which decimal
            // separator counts.
            var converted = Convert.ChangeType(value, code, culture ?? DefaultCulture);
            // An enumeration converts as its underlying integer; hand back the enumeration itself.
            return type.IsEnum ? Enum.ToObject(type, converted) : converted;
        }

        public override void ReorderArgumentArray(ref object?[] args, object state) => Platform.ReorderArgumentArray(ref args, state);

        public override MethodBase? SelectMethod(BindingFlags bindingAttr, MethodBase[] match, Type[] types, ParameterModifier[]? modifiers) =>
            Platform.SelectMethod(bindingAttr, match, types, modifiers);

        public override PropertyInfo? SelectProperty(BindingFlags bindingAttr, PropertyInfo[] match, Type? returnType, Type[]? indexes, ParameterModifier[]? modifiers) =>
            Platform.SelectProperty(bindingAttr, match, returnType, indexes, modifiers);
    }
}
