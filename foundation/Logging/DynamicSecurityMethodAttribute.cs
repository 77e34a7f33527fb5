namespace System.Security;

/// <summary>
/// Marks a method that must find its caller on the stack. The compiler turns it into the metadata flag
/// the runtime honours for such methods: their callers are never inlined and never reach them through a
/// tail call, so the frame above is the method that wrote the call.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor, Inherited = false)]
internal sealed class DynamicSecurityMethodAttribute : Attribute
{
}
