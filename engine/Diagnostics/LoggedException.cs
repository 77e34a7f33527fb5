namespace Velta.Engine;

/// <summary>
/// A failure its thrower has already written to the log as one line: it travels on only to stop what it
/// broke (a scene build, say), and whoever catches it does not log it again.
/// </summary>
public sealed class LoggedException(string message, Exception? inner = null) : Exception(message, inner);
