namespace Olvane.Core;

/// <summary>A type could not be turned into a framework service.</summary>
public class ResolutionException : Exception
{
    public ResolutionException()
    {
    }

    public ResolutionException(string message)
        : base(message)
    {
    }
}
