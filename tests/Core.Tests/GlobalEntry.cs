// An entry type without a namespace: its wrappers belong in Olvane.Generated.
[Serializable]
public class GlobalEntry : Olvane.SharedCore.ManagedEntry
{
}
