namespace Olvane.SharedCore;

/// <summary>A required data entry could not be handed out; the entry store composes the message.</summary>
public class ManagedEntryNotFoundException : Exception
{
    public ManagedEntryNotFoundException()
    {
    }

    public ManagedEntryNotFoundException(string message)
        : base(message)
    {
    }

    public ManagedEntryNotFoundException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>A data entry's initialization hook failed; the cause is the inner exception.</summary>
public class ManagedEntryInitializationException : Exception
{
    public ManagedEntryInitializationException()
    {
    }

    public ManagedEntryInitializationException(string message)
        : base(message)
    {
    }

    public ManagedEntryInitializationException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
