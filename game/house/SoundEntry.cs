using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

/// <summary>
/// A sound as a data entry: its clip, played by name through the audio package. It lives in no
/// namespace, so its generated wrappers are <c>Olvane.Generated._SoundEntry_SingleWrapper</c> and
/// <c>_SoundEntry_CollectionWrapper</c>.
/// </summary>
[Serializable]
[GenerateEntryAssetWrapper(false)]
public class SoundEntry : ManagedEntry
{
    public AudioClip? audioClip;

    public bool testFlag;
}
