using Olvane.Core;
using Olvane.SharedCore;
using Velta.Engine;

namespace Velta.Game.Hud;

// Captions: a voice line that plays shows its subtitle, unless its words are already on the screen (the
// night's own subtitle, the hint line, an open dialog). Voices are read from the mixer, so every line is
// captioned whoever plays it.
public partial class UIChair
{
    /// <summary>A voice line's group and the text it says.</summary>
    [Serializable]
    public sealed class VoiceSubtitle
    {
        public string voice = "";
        public ManagedEntryRef text;
    }

    /// <summary>How long a caption waits for the next line of a list before the step subtitle comes back.</summary>
    public const float CaptionGap = 0.35f;

    public VoiceSubtitle[] voiceSubtitles = [];

    private Dictionary<string, ManagedEntryRef>? _captions;
    private Voice? _line;
    private bool _captioned;
    private float _sinceLine;

    private Dictionary<string, ManagedEntryRef> Captions()
    {
        if (_captions is null)
        {
            _captions = new Dictionary<string, ManagedEntryRef>(StringComparer.Ordinal);
            for (var i = 0; i < voiceSubtitles.Length; i++)
            {
                if (voiceSubtitles[i] is { } v && !string.IsNullOrEmpty(v.voice) && v.text.IsValid)
                {
                    _captions.TryAdd(v.voice, v.text);
                }
            }
        }
        return _captions;
    }

    private void CaptionVoices()
    {
        if (voiceSubtitles.Length == 0 || !IsAlive(subtitlePanel))
        {
            return;
        }
        if (_line is { IsDone: false })
        {
            return;
        }
        var captions = Captions();
        var voices = AudioSystem.Mixer.Voices;
        Voice? line = null;
        ManagedEntryRef text = default;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.IsDone && v.Group is { } g && captions.TryGetValue(g.Name, out text))
            {
                line = v;
                break;
            }
        }
        if (line is null)
        {
            _line = null;
            if (_captioned)
            {
                // The next line of a list starts a frame or two after the last one ends.
                _sinceLine += Time.UnscaledDeltaTime;
                if (_sinceLine > CaptionGap)
                {
                    _captioned = false;
                    subtitlePanel.EndCaption();
                }
            }
            return;
        }
        _line = line;
        _sinceLine = 0f;
        var entry = Util.As<LocalizedStringEntry>(text);
        if (entry is null || AlreadyShown(entry))
        {
            if (_captioned)
            {
                _captioned = false;
                subtitlePanel.EndCaption();
            }
            return;
        }
        _captioned = true;
        subtitlePanel.ShowCaption(entry);
    }

    /// <summary>Whether the words of <paramref name="entry"/> are on the screen already, or a dialog holds it.</summary>
    private bool AlreadyShown(LocalizedStringEntry entry)
    {
        if (IsShown(dialog1b) || IsShown(pauseMenu) || IsAlive(winScreen) && winScreen.GameObject.ActiveSelf)
        {
            return true;
        }
        if (IsSubtitleOn() && !subtitlePanel!.IsCaptioning && ReferenceEquals(subtitlePanel.Shown, entry))
        {
            return true;
        }
        return IsHintOn() && string.Equals(hintLine!.text, entry.GetLocalizedParamString((string?[]?)null), StringComparison.Ordinal);
    }

    private static bool IsShown(Component? panel) => IsAlive(panel) && panel.GameObject.ActiveSelf;
}
