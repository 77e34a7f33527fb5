namespace Olvane.SharedCore;

/// <summary>A check marker a binary writer inserts and the reader verifies at the same point.</summary>
public static class IOUtil
{
    private const short ControlValue = 0x7FFF;

    public static void BinaryWriterInsertControlValue(BinaryWriter writer) => writer.Write(ControlValue);

    /// <summary>Reads two bytes; false, with <paramref name="errorMessage"/> logged, when they are not the marker.</summary>
    public static bool BinaryReaderCheckForControlValue(BinaryReader reader, string errorMessage)
    {
        if (reader.ReadInt16() == ControlValue)
        {
            return true;
        }
        Debug.LogError(errorMessage);
        return false;
    }
}
