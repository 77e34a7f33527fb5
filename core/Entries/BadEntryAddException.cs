using Velta.Engine;

namespace Olvane.Core;

/// <summary>An entry was refused by the store; <see cref="DebugContext"/> is the asset it came from.</summary>
public class BadEntryAddException : Exception
{
    public EngineObject? DebugContext;

    public BadEntryAddException(string message, EngineObject? debugContext)
        : base(message)
    {
        DebugContext = debugContext;
    }
}
