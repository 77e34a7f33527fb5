/*
 * Drives the reveal from source text to label. BeginDisplayMode and BeginCallbackMode prepare the
 * text and hand it to Initialize, which resets the run and sets InProgress; Update then paces
 * calls to Thick, which moves currentIndex through fullText and extends CurrentText. When the
 * source is used up, End moves the state to Finished, or to FinishedWaitingAlpha while a fade or
 * an automatic loop is pending. The State setter controls the sound and raises onFinished, and the
 * CurrentText setter writes the label and raises onTextChanged, so changes to either should go
 * through the properties unless those effects are unwanted.
 */
using Olvane.Core.UI;
using Velta.Engine;

namespace Velta.Game.Hud;

/// <summary>
/// Reveals a text on its label one character at a time, keeping every rich-text element closed after the
/// last revealed character, optionally fading each new character in, reporting trigger tags, wrapping the
/// text to the label's width and scrolling so that at most <see cref="maxLinesDisplayed"/> lines show.
/// </summary>
public partial class TypewriterShader : Behaviour
{
    public enum WriterState
    {
        None = 0,
        InProgress = 1,
        Paused = 2,
        Finished = 3,
        /// <summary>
        /// The source is used up but a fade still runs, or an automatic loop waits for its delay,
        /// even with fading off.
        /// </summary>
        FinishedWaitingAlpha = 4,
    }

    public enum WriterMode
    {
        ImmediateDisplay = 0,
        ForwardChanges = 1,
    }

    public sealed class AutoStartOptions
    {
        public bool startAutomatically;
        public bool loop;
        public float loopDelay = 1f;
        public string text = "";
    }

    /// <summary>One rich-text element met during the reveal.</summary>
    public sealed class TagRange
    {
        /// <summary>
        /// Start and end are positions in fullText: for "&lt;b&gt;ab&lt;/b&gt;" they are 3 and 5,
        /// the first inner character and the closing tag's "&lt;".
        /// </summary>
        public int startIndex;
        public int endIndex;
        public string openingTag = "";
        public string closingTag = "";
        /// <summary>
        /// Position in currentText, unlike the two above, and meaningful once hasPlacedFirstClosing
        /// is set. Each step takes the closing tag out and puts it back after the new character:
        /// for "&lt;b&gt;ab&lt;/b&gt;" it is 4 after "a" and 5 after "b".
        /// </summary>
        public int closingTagIndex;
        /// <summary>
        /// Grows with each element opened, so among ranges around one position the highest is the
        /// innermost.
        /// </summary>
        public int order;
        public bool isColor;
        public bool hasPlacedFirstClosing;
    }

    public const string MissingLabelMessage =
        "[Typewriter]: Couldn't start Typewriter because there is no Text component attached. Add a Text component to the Typewriter's game object, '{0}'.";

    public const string TriggerMessage = "OnTypewriterTrigger_Encountered";

    // ---- designer fields ----
    public float charactersPerSecond = 20f;
    public bool ignoreTimeScale = true;
    public bool instantDisplayNonAlphanumeric = true;
    public bool wrapContent = true;
    public bool richText = true;
    public AutoStartOptions autoStartOptions = new();
    public bool useTriggers;
    public List<string> triggers = [];
    public List<GameObject> triggerObservers = [];
    /// <summary>
    /// Counts breaks outside rich-text elements. With 3, the first three are shown, and each later
    /// one removes the oldest line instead.
    /// </summary>
    public int maxLinesDisplayed = 3;
    public AlphaEntryManager fadeManager = new();

    // ---- events ----
    public EngineEvent onFinished = new();
    public EngineEvent<string> onTextChanged = new();
    public EngineEvent<string> onTriggerEncountered = new();

    // ---- run time ----
    private string currentText = "";
    public string fullText = "";
    public int currentIndex;
    public string defaultColorHex = "000000";
    public UIText? label;
    public float timeSinceLastThick;
    public float lastThickTime;
    private WriterState state;
    public WriterMode writerMode;
    public TypewriterSound? typeWriterSound;
    public List<TagRange> richTextHandler = [];
    public int numLineBreaksEncountered;

    private Routine? _loopRoutine;

    public WriterState State
    {
        get => state;
        private set
        {
            var was = state;
            // Stored before the sound and the event, so an onFinished handler already reads the
            // new state.
            state = value;
            if (IsAlive(typeWriterSound))
            {
                if (value == WriterState.InProgress)
                {
                    typeWriterSound.PlaySound();
                }
                else
                {
                    typeWriterSound.StopSound();
                }
            }
            // Finishing at once after the last step has ended the reveal reports it once.
            if (value == WriterState.Finished && was != WriterState.Finished)
            {
                onFinished.Invoke();
            }
        }
    }

    public bool IsInProgress => state is WriterState.InProgress or WriterState.Paused;

    /// <summary>What is shown so far; setting it writes the label in <see cref="WriterMode.ImmediateDisplay"/> and reports the change.</summary>
    public string CurrentText
    {
        get => currentText;
        private set
        {
            // The field is set first, so listeners reading CurrentText see the new value. One step
            // can assign several times, so they may receive text whose last element is still open.
            currentText = value;
            if (writerMode == WriterMode.ImmediateDisplay && IsAlive(label))
            {
                label.SetPreLocalizedText(value);
            }
            onTextChanged.Invoke(value);
        }
    }

    /// <summary>The step period: 1 / <see cref="charactersPerSecond"/>, 0 at rate 0.</summary>
    public float ThickTimePeriod => charactersPerSecond == 0f ? 0f : 1f / charactersPerSecond;

    /// <summary>Six hex digits of the innermost colour element around the next character, else of the label.</summary>
    public string CurrentColor
    {
        get
        {
            TagRange? best = null;
            for (var i = 0; i < richTextHandler.Count; i++)
            {
                var r = richTextHandler[i];
                // The end is inclusive: at endIndex the closing tag has not been passed yet and
                // the range still counts as around.
                if (r.isColor && r.startIndex <= currentIndex && currentIndex <= r.endIndex && (best is null || r.order > best.order))
                {
                    best = r;
                }
            }
            if (best is null)
            {
                return defaultColorHex;
            }
            var code = RichTextUtils.ColorCode(best.openingTag);
            // Alpha digits are cut off, as the fade adds its own: 11223344 gives 112233. A code
            // under six characters falls back to the default colour.
            return code.Length >= 6 ? code[..6].ToUpperInvariant() : defaultColorHex;
        }
    }

    protected override void Awake()
    {
        typeWriterSound = GetComponent<TypewriterSound>() ?? GameObject.AddComponent<TypewriterSound>();
    }

    protected override void OnEnable()
    {
        if (!autoStartOptions.startAutomatically)
        {
            return;
        }
        if (!TakeLabel())
        {
            return;
        }
        // Kept because the loop replays from it; by then the label holds revealed and wrapped
        // text.
        autoStartOptions.text = label!.text;
        BeginDisplayMode(autoStartOptions.text, []);
    }

    /// <summary>
    /// Must succeed before label is used. On failure label is null, the error is logged and the
    /// callers return without starting a reveal.
    /// </summary>
    private bool TakeLabel()
    {
        label = GetComponent<UIText>();
        if (label is null)
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingLabelMessage, GameObject.Name));
            return false;
        }
        return true;
    }

    /// <summary>Starts revealing <paramref name="text"/> on this object's label; non-empty <paramref name="clips"/> replace the typing sounds.</summary>
    public void BeginDisplayMode(string text, IReadOnlyList<AudioClip>? clips)
    {
        writerMode = WriterMode.ImmediateDisplay;
        if (!TakeLabel())
        {
            return;
        }
        defaultColorHex = RichTextUtils.ColorToRGBHex(label!.color);
        text ??= "";
        if (wrapContent)
        {
            // Line breaks are put in by BreakIntoLines, so the label must not wrap a second time.
            // That method measures by writing to the label, hence it runs after TakeLabel and
            // before the reveal.
            label.HorizontalOverflow = Velta.Engine.UI.HorizontalWrapMode.Overflow;
            text = BreakIntoLines(text);
        }
        if (richText)
        {
            label.SupportRichText = true;
        }
        Initialize(text, clips);
    }

    /// <summary>Begins and finishes at once.</summary>
    public void DisplayImmediate(string text, IReadOnlyList<AudioClip>? clips)
    {
        BeginDisplayMode(text, clips);
        // Without a label BeginDisplayMode returns early, so the state is checked before
        // finishing.
        if (state == WriterState.InProgress)
        {
            FinishImmediate();
        }
    }

    /// <summary>Reveals without writing to the label; changes arrive through <see cref="onTextChanged"/>.</summary>
    public void BeginCallbackMode(string text, IReadOnlyList<AudioClip>? clips, Color? defaultColor = null)
    {
        // No label is looked up and the text is not wrapped in this mode; the default colour,
        // black unless given, only feeds the fade tags.
        writerMode = WriterMode.ForwardChanges;
        defaultColorHex = RichTextUtils.ColorToRGBHex(defaultColor ?? Color.Black);
        Initialize(text ?? "", clips);
    }

    private void Initialize(string text, IReadOnlyList<AudioClip>? clips)
    {
        // A loop still waiting for its delay would otherwise restart the old text over the new
        // one.
        StopRoutine(_loopRoutine);
        _loopRoutine = null;
        // Sets the field, not the property, so neither the label nor the listeners are touched
        // until the first step.
        currentText = "";
        timeSinceLastThick = 0f;
        lastThickTime = 0f;
        currentIndex = 0;
        richTextHandler = [];
        numLineBreaksEncountered = 0;
        fadeManager.Clear();
        // Looked up again so that the State change below has a sound component without relying on
        // Awake.
        typeWriterSound = GetComponent<TypewriterSound>() ?? GameObject.AddComponent<TypewriterSound>();
        if (clips is { Count: > 0 })
        {
            typeWriterSound.SetClips(clips);
        }
        if (!text.Contains('\n', StringComparison.Ordinal))
        {
            // Thick returns without calling End when there is nothing to read, so an empty text
            // would stay in progress; as "\n" it ends after one step. The break also gives a
            // closing tag at the end a character to be passed with.
            text += "\n";
        }
        fullText = text;
        State = WriterState.InProgress;
        // Starts the first period now. Left at 0, the whole running time would count as elapsed
        // and the first character would show at once.
        lastThickTime = Time.RealTimeSinceStartup;
    }

    /// <summary>Reveals the rest at once; the label ends holding the whole text without its trigger tags.</summary>
    public void FinishImmediate()
    {
        // Bounded: every step reveals at least one source character.
        var guard = fullText.Length + 1;
        while (state == WriterState.InProgress && guard-- > 0)
        {
            // The steps are run, not skipped, so that triggers still ahead are reported.
            Thick();
        }
        State = WriterState.Finished;
        // Replaces the stepped text with the source, which drops fade wrappers and brings back
        // scrolled lines. When this call ends the reveal, onFinished has already been raised by
        // now.
        CurrentText = WithoutTriggers(fullText);
    }

    public void Pause()
    {
        if (IsAlive(label))
        {
            label.ForceMeshUpdate();
        }
        State = WriterState.Paused;
    }

    public void UnPause()
    {
        // Acts on a paused reveal alone, so a finished one is not set going again.
        if (state == WriterState.Paused)
        {
            State = WriterState.InProgress;
        }
    }

    protected override void Update()
    {
        if (state == WriterState.InProgress)
        {
            var now = Time.RealTimeSinceStartup;
            // Real time is measured from the last step; scaled time is added up frame by frame, so
            // it stands still when the time scale is 0.
            var elapsed = ignoreTimeScale ? now - lastThickTime : timeSinceLastThick + Time.DeltaTime;
            timeSinceLastThick = elapsed;
            var period = ThickTimePeriod;
            if (elapsed >= period)
            {
                // Carries the excess over in scaled time: with a period of 0.05 and frames of
                // 0.03, the second frame reaches 0.06, steps and keeps 0.01. One such step per
                // Update is the limit, so the frame rate caps the speed.
                timeSinceLastThick -= period;
                lastThickTime = now;
                Thick();
            }
            else if (instantDisplayNonAlphanumeric && currentIndex < fullText.Length && IsNonAlphanumeric(fullText[currentIndex]))
            {
                // Spaces, punctuation and the "<" of a tag do not wait for the period. Thick
                // resets lastThickTime, so in real time the next character waits a full period
                // from here.
                Thick();
            }
        }
        // Tested after the step, which may just have changed the state. A paused reveal is left
        // out, so its fades freeze too.
        if (state == WriterState.FinishedWaitingAlpha || (state == WriterState.InProgress && fadeManager.enabled))
        {
            ProcessFade();
            // A reveal still under way is not ended by its fade catching up.
            if (state == WriterState.FinishedWaitingAlpha && !fadeManager.IsFading && !LoopsAutomatically)
            {
                State = WriterState.Finished;
            }
        }
    }

    // "\W|_": not a word character ([\p{L}\p{Mn}\p{Nd}\p{Pc}]), or the underscore.
    private static bool IsNonAlphanumeric(char c)
    {
        if (c == '_')
        {
            return true;
        }
        var cat = char.GetUnicodeCategory(c);
        var word = char.IsLetter(c) || cat is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.DecimalDigitNumber or System.Globalization.UnicodeCategory.ConnectorPunctuation;
        return !word;
    }

    /// <summary>
    /// Both flags are needed, since the text to replay is taken from the label on an automatic
    /// start. In this case LoopAgain, not Update, sets Finished.
    /// </summary>
    private bool LoopsAutomatically => autoStartOptions.startAutomatically && autoStartOptions.loop;

    private string WithoutTriggers(string text)
    {
        if (!text.Contains('<', StringComparison.Ordinal) || !text.Contains('>', StringComparison.Ordinal))
        {
            return text;
        }
        foreach (var t in triggers)
        {
            var tag = "<" + t + ">";
            // Cuts one exact match per entry in triggers, the first in the text; other tags stay
            // for the label to interpret.
            var at = text.IndexOf(tag, StringComparison.Ordinal);
            if (at >= 0)
            {
                text = text.Remove(at, tag.Length);
            }
        }
        return text;
    }
}
