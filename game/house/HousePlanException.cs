namespace Velta.Game.Houses;

/// <summary>
/// A house plan that cannot be built: names the file (in the message by its path under content/), the object
/// and the reason.
/// </summary>
public sealed class HousePlanException : Exception
{
    public HousePlanException(string file, string objectName, string reason, Exception? inner = null)
        : base(Velta.Engine.Resources.DisplayPath(file) + ": " + objectName + ": " + reason, inner)
    {
        File = file;
        ObjectName = objectName;
        Reason = reason;
    }

    public string File { get; }

    public string ObjectName { get; }

    public string Reason { get; }
}
