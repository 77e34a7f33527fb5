using System.Collections;
using System.Runtime.CompilerServices;
using Olvane.Core;
using Velta.Engine;

namespace Velta.Tests.Shared;

/// <summary>
/// The shipped entry list names the game's sound wrapper first, and the framework's tests run without the
/// game. This stand-in reads the same records and stores none, so the shipped list still loads whole there
/// and any other fault in it is still an error line. Linked only into test projects that do not load the game.
/// </summary>
public sealed class GameSoundEntriesStandIn : CollectionEntryAssetWrapper
{
    public const string Tag = "_SoundEntry_CollectionWrapper";

    public Record[] data = [];

    [Serializable]
    public sealed class Record
    {
        public string? internalName;
        public int id;
        public AudioClip? audioClip;
        public bool testFlag;
    }

#pragma warning disable CA2255 // The tag must be known before any test loads the shipped list.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => DataTypes.Register<GameSoundEntriesStandIn>(Tag);

    public override object? GetData() => data;

    public override void StoreInEntryManager(EntryManagerProcessor processor)
    {
    }

    public override IEnumerator<T> GetEnumerator<T>()
    {
        yield break;
    }

    protected override IEnumerator _GetEnumerator() => data.GetEnumerator();
}
