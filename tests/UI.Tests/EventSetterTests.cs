/*
 * Checks components that let an event with a single string argument set transforms, texts,
 * animator parameters and shader values, along with an event invoker timed in frames and a text
 * that counts upwards. Numbers must be read the same way under any culture, so several tests run
 * inside CommaCulture, where a culture-bound parse would go wrong. Components that act on
 * activation are added to an inactive object, configured and only then switched on. Timing tests
 * record the number of the host step in which something happened.
 */
using System.Globalization;
using System.Numerics;
using Olvane.Core.UI;
using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.UI.Tests;

/// <summary>Runs a test body under a culture whose decimal separator is a comma.</summary>
internal sealed class CommaCulture : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so it captures the culture that was in
    /// force before the switch.
    /// </summary>
    private readonly CultureInfo _before = CultureInfo.CurrentCulture;

    /// <summary>
    /// In this culture the dot groups digits, so a culture-bound parse would read "2.5" as 25
    /// instead of failing visibly.
    /// </summary>
    public CommaCulture() => CultureInfo.CurrentCulture = new CultureInfo("de-DE");

    public void Dispose() => CultureInfo.CurrentCulture = _before;
}

public class EventSetterTests
{
    /// <summary>
    /// An empty separator list makes string splitting fall back to white space.
    /// </summary>
    private static readonly char[] None = [];

    /// <summary>
    /// Two spaces yield an empty middle piece, so "1  2" gives y = 0. A comma does not separate
    /// here, so "1,2" is a single piece and too short for a vector. Reading ends at the first bad
    /// number, which is why "x 2" gives 0 for y as well.
    /// </summary>
    [Theory]
    [InlineData("1 2", 1f, 2f)]
    [InlineData("1  2", 1f, 0f)]
    [InlineData("1,2", 0f, 0f)]
    [InlineData("2.5 -0.5", 2.5f, -0.5f)]
    [InlineData("x 2", 0f, 0f)]
    [InlineData("", 0f, 0f)]
    public void Vector2FromTextWithTheWhiteSpaceSplit(string text, float x, float y)
    {
        using var comma = new CommaCulture();
        Assert.Equal(new Vector2(x, y), TransformEventController.Vector2FromString(text, None));
    }

    /// <summary>
    /// Text with fewer than three pieces gives zero throughout, so "1 2" loses even its good
    /// numbers. With enough pieces, those before the first bad one are kept: "1 x 3" gives (1, 0,
    /// 0). A leading space creates an empty first piece, which ends the reading at once.
    /// </summary>
    [Theory]
    [InlineData("1 x 3", 1f, 0f, 0f)]
    [InlineData("1 2", 0f, 0f, 0f)]
    [InlineData("1 2 z", 1f, 2f, 0f)]
    [InlineData(" 1.5 2.5 3.5", 0f, 0f, 0f)]
    [InlineData("1.5 2.5 3.5", 1.5f, 2.5f, 3.5f)]
    public void Vector3FromText(string text, float x, float y, float z)
    {
        using var comma = new CommaCulture();
        Assert.Equal(new Vector3(x, y, z), TransformEventController.Vector3FromString(text, None));
    }

    [Fact]
    public void SeparatorListsAndStringArrays()
    {
        Assert.Equal(new Vector2(1, 2), TransformEventController.Vector2FromString("1;2", [';']));
        Assert.Equal(new Vector2(1, 2), TransformEventController.Vector2FromString("1 2", (char[]?)null));
        // Reading starts at index 1, takes 4 and 5 and finds no third string. Unlike with split
        // text, the numbers already read are kept and only the missing one is zero.
        Assert.Equal(new Vector3(4, 5, 0), TransformEventController.Vector3FromStrings(["a", "4", "5"], 1));
        Assert.Equal(new Vector3(4, 0, 0), TransformEventController.Vector3FromStrings(["4", "y", "5"], 0));
        // A start index past the last string gives zero instead of an exception, as does a null
        // array below.
        Assert.Equal(Vector2.Zero, TransformEventController.Vector2FromStrings(["4"], 1));
        Assert.Equal(new Vector2(4, 0), TransformEventController.Vector2FromStrings(["4"], 0));
        Assert.Equal(Vector2.Zero, TransformEventController.Vector2FromStrings(null, 0));
    }

    [Fact]
    public void TransformSettersReadInvariantNumbersAndSkipMissingRectangles()
    {
        using var host = new HeadlessHost();
        using var comma = new CommaCulture();
        var rect = WidgetFixture.Rect("R", null, 0, 0, 10, 10);
        var c = rect.GameObject.AddComponent<TransformEventController>();

        c.Set_Width("2.5");
        c.Set_Height(" 7.25 ");
        // An unreadable single number leaves the height at 7.25, whereas the vector parsers turn
        // bad text into zero.
        c.Set_Height("tall");
        c.Set_Pivot_Vec2("0.5 1");
        c.Set_LocalPosition_Vec3("1.5 2 3");

        Assert.Equal(new Vector2(2.5f, 7.25f), rect.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 1f), rect.Pivot);
        Assert.Equal(new Vector3(1.5f, 2, 3), rect.Transform.LocalPosition);

        // Without a RectTransform the size setters do nothing, and they do not add one either.
        var plain = new GameObject("Plain").AddComponent<TransformEventController>();
        plain.Set_Width("3");
        plain.Set_SizeDelta_Vec2("1 1");
        Assert.Null(plain.GetComponent<RectTransform>());
    }

    [Fact]
    public void TextSettersReachOwnFirstOrAllTextsAndLocalizeByEnglishText()
    {
        using var host = new HeadlessHost();
        WidgetFixture.Entry(904001, "txt_door", "Door");
        var root = new GameObject("Root");
        var c = root.AddComponent<TransformEventController>();
        var a = new GameObject("A").AddComponent<Text>();
        var b = new GameObject("B").AddComponent<Text>();
        a.Transform.SetParent(root.Transform, false);
        b.Transform.SetParent(root.Transform, false);

        // The root has no Text of its own, so this call changes nothing; the children are reached
        // only by the calls made for them.
        c.SetTextString("nothing here");
        c.SetTextString_OnFirstChild("first");
        Assert.Equal("first", a.text);
        Assert.Equal("", b.text);
        // The entry is found by its English text regardless of case, and the text shown is the
        // entry's own "Door".
        c.SetLocalizedTextString_OnAllChildren("DOOR");
        Assert.Equal("Door", a.text);
        Assert.Equal("Door", b.text);
        // Text without a matching entry is shown as it was given.
        c.SetLocalizedTextString_OnAllChildren("no such text");
        Assert.Equal("no such text", b.text);
    }

    /// <summary>
    /// A space or a comma separates name and value, but both together leave an empty piece between
    /// them, so "speed, 2.5" writes 0.
    /// </summary>
    [Theory]
    [InlineData("speed 2.5", "speed", 2.5f)]
    [InlineData("speed,2.5", "speed", 2.5f)]
    [InlineData("speed, 2.5", "speed", 0f)]
    [InlineData("speed fast", "speed", 0f)]
    public void AnimatorFloatsFromNameAndValue(string values, string name, float expected)
    {
        using var host = new HeadlessHost();
        using var comma = new CommaCulture();
        var animator = Animated(out var c);
        // Starting from 9 shows that a bad value really writes 0 and does not just leave the
        // parameter alone.
        animator.SetFloat(name, 9f);

        c.SetFloat(values);

        Assert.Equal(expected, animator.GetFloat(name));
    }

    [Theory]
    [InlineData("open TRUE", true)]
    [InlineData("open yes", false)]
    [InlineData("open,true", true)]
    public void AnimatorBoolsAcceptOnlyTrueOrFalse(string values, bool expected)
    {
        using var host = new HeadlessHost();
        var animator = Animated(out var c);
        // Starting from the opposite value proves that the setter wrote something, also for "open
        // yes", which ends as false.
        animator.SetBool("open", !expected);

        c.SetBool(values);

        Assert.Equal(expected, animator.GetBool("open"));
    }

    [Fact]
    public void AnimatorIntegersAndAnObjectWithoutAnAnimator()
    {
        using var host = new HeadlessHost();
        var animator = Animated(out var c);
        c.SetInt("count 4");
        Assert.Equal(4, animator.GetInteger("count"));
        // A fraction is not a whole number, so the earlier 4 is overwritten with 0.
        c.SetInt("count 4.5");
        Assert.Equal(0, animator.GetInteger("count"));

        // Passes as long as nothing is thrown when the object has no animator.
        new GameObject("Bare").AddComponent<AnimatorEventController>().SetFloat("speed 1");
    }

    /// <summary>
    /// Declares one parameter of each type the tests set, and puts the event controller on the same
    /// object as the animator.
    /// </summary>
    private static Animator Animated(out AnimatorEventController controller)
    {
        var go = new GameObject("Animated");
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController("c")
            .Parameter("speed", AnimatorParameterType.Float)
            .Parameter("open", AnimatorParameterType.Bool)
            .Parameter("count", AnimatorParameterType.Int);
        controller = go.AddComponent<AnimatorEventController>();
        return animator;
    }

    [Fact]
    public void ShaderValuesFromTextAndPushedToTheGraphicsMaterial()
    {
        using var host = new HeadlessHost();
        using var comma = new CommaCulture();
        var image = new GameObject("Image").AddComponent<Image>();
        var material = new Material(Shader.Find(Shader.UnlitName)!);
        image.Material = material;
        var go = new GameObject("Pusher");
        // The object stays inactive until target, property and update mode are set, so that
        // activation never meets a half-configured component.
        go.SetActive(false);
        var c = go.AddComponent<ShaderPropertyController>();
        c.target = image;
        c.shaderProp = "_Amount";
        c.updateMode = ShaderPropertyController.UpdateMode.Custom;
        go.SetActive(true);

        c.SetValue("2.5");
        Assert.Equal(2.5f, c.floatValue);
        c.SetValue("abc");
        Assert.Equal(0f, c.floatValue);
        c.mode = ShaderPropertyController.Mode.Int;
        c.SetValue("7.9");
        c.SetValue("abc");
        // "7.9" was cut to 7, not rounded to 8, and "abc" then left the integer alone, whereas a
        // bad float was set to 0.
        Assert.Equal(7, c.intValue);
        c.DoUpdate();
        Assert.Equal(7f, material.GetFloat("_Amount"));
        c.mode = ShaderPropertyController.Mode.Vector3;
        c.SetValue("1 2.5 3");
        c.DoUpdate();
        Assert.Equal(new Vector4(1, 2.5f, 3, 0), material.GetVector("_Amount"));
        c.mode = ShaderPropertyController.Mode.TextureFromImage;
        c.DoUpdate();
        // The image was given no picture, so the white texture is pushed.
        Assert.Same(Texture2D.WhiteTexture, material.GetTexture("_Amount"));
    }

    [Fact]
    public void APeriodicInvokerFiresFromTheSecondFrameOnAndAZeroChanceOnlyOnAZeroDraw()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Invoker");
        go.SetActive(false);
        var invoker = go.AddComponent<EventInvoker>();
        invoker.mode = EventInvoker.Mode.EveryFrame;
        var fired = new List<int>();
        var frame = 0;
        invoker.eventToInvoke!.AddListener(() => fired.Add(frame));
        go.SetActive(true);
        // The loop reuses the variable captured by the listener, so each call records the step in
        // progress.
        for (frame = 1; frame <= 4; frame++)
        {
            host.Step();
        }
        // The first step after activation does not fire, so four steps give three calls.
        Assert.Equal([2, 3, 4], fired);

        fired.Clear();
        invoker.mode = EventInvoker.Mode.Custom;
        // With a chance of 0 a draw of 0.001 must not fire but a draw of exactly 0 does, so the
        // comparison includes equality.
        invoker.chanceToInvoke = 0f;
        EventInvoker.RandomValue = static () => 0.001f;
        invoker.Invoke();
        Assert.Empty(fired);
        EventInvoker.RandomValue = static () => 0f;
        invoker.Invoke();
        Assert.Single(fired);
    }

    /// <summary>
    /// Enable without delay fires during activation, recorded as step 0, while FirstFrame waits for
    /// step 1. A delay counts from activation in each mode, so FirstFrame with 2 fires at step 2
    /// and not 3.
    /// </summary>
    [Theory]
    [InlineData(EventInvoker.Mode.Enable, 0, 0)]
    [InlineData(EventInvoker.Mode.Enable, 2, 2)]
    [InlineData(EventInvoker.Mode.Wake, 3, 3)]
    [InlineData(EventInvoker.Mode.FirstFrame, 0, 1)]
    [InlineData(EventInvoker.Mode.FirstFrame, 2, 2)]
    public void AOneShotInvokerWaitsItsFramesOnceAndFiresOnce(EventInvoker.Mode mode, int delay, int firedAtStep)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Invoker");
        go.SetActive(false);
        var invoker = go.AddComponent<EventInvoker>();
        invoker.mode = mode;
        invoker.framesUntilInvoke = delay;
        var fired = new List<int>();
        var step = 0;
        invoker.eventToInvoke!.AddListener(() => fired.Add(step));

        go.SetActive(true);
        // Six steps run well past the latest expected one, so a second firing would show up in the
        // list.
        for (step = 1; step <= 6; step++)
        {
            host.Step();
        }

        Assert.Equal([firedAtStep], fired);
    }

    [Fact]
    public void ADelayedInvokeEndsWithItsObject()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Invoker");
        go.SetActive(false);
        var invoker = go.AddComponent<EventInvoker>();
        invoker.framesUntilInvoke = 3;
        var fired = 0;
        invoker.eventToInvoke!.AddListener(() => fired++);
        go.SetActive(true);
        host.Step();

        EngineObject.Destroy(go);
        // One of the three frames of delay has passed, so five more would be enough for the call
        // to come if it outlived its object.
        host.RunFrames(5);

        Assert.Equal(0, fired);
    }

    [Fact]
    public void ACountingTextClimbsOneStepPerFrameToTheWrittenTarget()
    {
        using var host = new HeadlessHost();
        var text = new GameObject("Count").AddComponent<Text>();
        text.text = "0";
        var counter = text.GameObject.AddComponent<IncrementTextCount>();
        counter.uiText = text;
        var shown = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            // The counter overwrites the text with its progress, so the target is written again
            // before each step, as a caller refreshing a score would do.
            text.text = "100";
            host.Step();
            shown.Add(int.Parse(text.text, CultureInfo.InvariantCulture));
        }

        Assert.Equal(10, counter.minimum);
        // The first step still shows 0, so twelve steps end at 11, rising by 1 each and not
        // starting over when 100 is written again.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], shown);
    }
}
