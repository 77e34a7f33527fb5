/*
 * Tests the debug console's functions from token to result. Create wraps a delegate under a name,
 * Call takes the token list with that name at index 0, converts the rest through _TryParse and
 * returns the delegate's result. The tests cover conversion by type, token counts, result types,
 * the coloured prototype text and the ordered registry of functions. The closing cases check the
 * double-to-int truncation on its own, with edge values that also appear as integer tokens.
 */
using System.Globalization;
using Olvane.Core.UI;
using Olvane.Core.UI.Internal;

namespace Velta.UI.Tests;

public class ConsoleCommandTests
{
    private static string Type(string name) => "<color=#FFBF7FFF>" + name + "</color>";

    private static string Name(string name) => "<color=#BFFFBFFF>" + name + "</color>";

    /// <summary>
    /// Accepts any exception type, so the tests depend on the message and not on the class thrown.
    /// </summary>
    private static string Fails(Action call) => Assert.ThrowsAny<Exception>(call).Message;

    /// <summary>
    /// "2.9" fails as an integer, is read as a single and loses its fraction, toward zero for
    /// negatives too. "3000000000" overflows int and saturates at the maximum. "Infinity" gives the
    /// minimum, although it's positive.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("2.9", 2)]
    [InlineData("-2.9", -2)]
    [InlineData("1e3", 1000)]
    [InlineData("3000000000", int.MaxValue)]
    [InlineData("-1e20", int.MinValue)]
    [InlineData("NaN", 0)]
    [InlineData("Infinity", int.MinValue)]
    public void Integers_read_as_integer_then_single_then_double_and_truncate(string token, int expected) =>
        Assert.Equal(expected, DebugMenuConsoleFunction._TryParse<int>(token));

    /// <summary>
    /// Anything that isn't "false" in some casing or "0" reads as true, even "no"; this conversion
    /// has no failing text among the cases.
    /// </summary>
    [Theory]
    [InlineData("FALSE", false)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("no", true)]
    [InlineData("yes", true)]
    [InlineData("1", true)]
    public void Booleans_are_false_only_for_false_and_zero(string token, bool expected) =>
        Assert.Equal(expected, DebugMenuConsoleFunction._TryParse<bool>(token));

    /// <summary>
    /// A lone pair of quotes is two characters long and stays as it is, so it can't be used to pass
    /// an empty text. An unclosed quote is kept too.
    /// </summary>
    [Theory]
    [InlineData("\"\"", "\"\"")]
    [InlineData("\"x\"", "x")]
    [InlineData("\"a b", "\"a b")]
    [InlineData("plain", "plain")]
    public void Text_loses_its_quotes_only_when_longer_than_two_characters(string token, string expected) =>
        Assert.Equal(expected, DebugMenuConsoleFunction._TryParse<string>(token));

    [Fact]
    public void Numbers_read_the_same_whatever_the_users_culture()
    {
        var was = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma for decimals and the dot for grouping, so a culture-aware
            // reading could take "0.5" as 5.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(0.5f, DebugMenuConsoleFunction._TryParse<float>("0.5"));
            Assert.Equal(0.25, DebugMenuConsoleFunction._TryParse<double>("0.25"));
            Assert.Equal(2, DebugMenuConsoleFunction._TryParse<int>("2.5"));
        }
        finally
        {
            CultureInfo.CurrentCulture = was;
        }
    }

    /// <summary>
    /// The message carries the runtime type name, such as Single, not the C# keyword. Decimal fails
    /// even for "1" because the target type isn't supported, not because the text is bad.
    /// </summary>
    [Theory]
    [InlineData(typeof(float), "abc", "Could not parse argument of type (Single) from string \"abc\"")]
    [InlineData(typeof(int), "1x", "Could not parse argument of type (Int32) from string \"1x\"")]
    [InlineData(typeof(double), "", "Could not parse argument of type (Double) from string \"\"")]
    [InlineData(typeof(Type), "NoTypeIsNamedLikeThis", "Could not parse argument of type (Type) from string \"NoTypeIsNamedLikeThis\"")]
    [InlineData(typeof(decimal), "1", "Could not parse argument of type (Decimal) from string \"1\"")]
    public void An_unreadable_token_names_its_type_and_text(Type type, string token, string message) =>
        Assert.Equal(message, Fails(() => DebugMenuConsoleFunction._TryParse(token, type)));

    [Fact]
    public void A_type_token_finds_the_first_program_type_whose_name_holds_it()
    {
        // A fragment of the name is enough; the match doesn't need the full or qualified name.
        var found = DebugMenuConsoleFunction._TryParse<Type>("DebugMenuConsoleFunc");
        Assert.Equal(typeof(DebugMenuConsoleFunction), found);
    }

    [Fact]
    public void Calls_check_the_token_count_and_a_last_array_takes_every_remaining_token()
    {
        var scale = DebugMenuConsoleFunction.Create<float, int>("time_scale", v => (int)(v * 10));
        // Index 0 holds the function's name, so 0.5 is the first argument and gives 5. Surplus
        // tokens are ignored, but too few, or a null list, is a count mismatch.
        Assert.Equal(5, scale.Call<int>(["time_scale", "0.5"]));
        Assert.Equal(5, scale.Call<int>(["time_scale", "0.5", "ignored"]));
        Assert.Equal("Argument count mismatch", Fails(() => scale.Call(["time_scale"])));
        Assert.Equal("Argument count mismatch", Fails(() => scale.Call(null)));
        Assert.Equal("Could not parse argument of type (Single) from string \"abc\"", Fails(() => scale.Call(["time_scale", "abc"])));

        // A trailing array takes whatever is left but still needs at least one token, so the bare
        // name fails.
        var echo = DebugMenuConsoleFunction.Create<string[], string>("echo", string.Concat);
        Assert.Equal("ab", echo.Call<string>(["echo", "a", "", "b"]));
        Assert.Equal("x", echo.Call<string>(["echo", "x"]));
        Assert.Equal("Argument count mismatch", Fails(() => echo.Call(["echo"])));

        var rest = DebugMenuConsoleFunction.Create<int, string[], string>("rest", (n, parts) => n + ":" + string.Join("|", parts));
        Assert.Equal("3:a|b|c", rest.Call<string>(["rest", "3", "a", "b", "c"]));

        // An array that isn't last gets a single token like any other parameter, and String[]
        // can't be read from one token.
        var early = DebugMenuConsoleFunction.Create<string[], int, string>("early", (_, n) => n.ToString(CultureInfo.InvariantCulture));
        Assert.Equal("Could not parse argument of type (String[]) from string \"a\"", Fails(() => early.Call(["early", "a", "1"])));

        // With no parameters the token list isn't needed, so null works here although it fails for
        // scale.
        var none = DebugMenuConsoleFunction.Create("none", () => 7);
        Assert.Equal(7, none.Call<int>(["none", "extra", "tokens"]));
        Assert.Equal(7, none.Call<int>(null));
    }

    [Fact]
    public void Results_of_another_type_give_the_default_and_no_result_is_a_failure()
    {
        var text = DebugMenuConsoleFunction.Create("text", () => "t");
        // A string result asked for as int gives 0 without an error, while a null result below
        // throws even when asked for as object.
        Assert.Equal(0, text.Call<int>(["text"]));
        Assert.Equal("t", text.Call<object>(["text"]));
        var nothing = DebugMenuConsoleFunction.Create<string?>("nothing", () => null);
        Assert.ThrowsAny<Exception>(() => nothing.Call<object>(["nothing"]));
    }

    [Fact]
    public void Prototypes_colour_the_types_and_the_name()
    {
        var hierarchy = DebugMenuConsoleFunction.Create<int, Type[], string>("print_hierarchy", (_, _) => "");
        Assert.Equal(Type("String") + "  " + Name("print_hierarchy") + " ( " + Type("Int32") + ", " + Type("Type[]") + " )", hierarchy.FuncPrototypeString);
        // An empty parameter list still gets its inner spaces, which leaves two between the
        // brackets.
        var help = DebugMenuConsoleFunction.Create("help", () => "");
        Assert.Equal(Type("String") + "  " + Name("help") + " (  )", help.FuncPrototypeString);
        var five = DebugMenuConsoleFunction.Create<bool, double, float, string, int, int>("five", (_, _, _, _, _) => 0);
        Assert.Equal(Type("Int32") + "  " + Name("five") + " ( " + Type("Boolean") + ", " + Type("Double") + ", " + Type("Single") + ", " + Type("String") + ", " + Type("Int32") + " )", five.FuncPrototypeString);
        // Four arguments for five parameters; the count is what gets reported.
        Assert.Equal("Argument count mismatch", Fails(() => five.Call(["five", "1", "2", "3", "4"])));
    }

    [Fact]
    public void The_registry_keeps_registration_order_and_replaces_a_name_in_its_place()
    {
        var map = new ConsoleFunctionMap();
        map["help"] = DebugMenuConsoleFunction.Create("help", () => "1");
        map["clear"] = DebugMenuConsoleFunction.Create("clear", () => 0);
        // Names are case-sensitive, so "Help" is a third entry. Assigning "help" again swaps the
        // function but keeps its first position.
        map["Help"] = DebugMenuConsoleFunction.Create("Help", () => "case");
        map["help"] = DebugMenuConsoleFunction.Create("help", () => "2");
        Assert.Equal(["help", "clear", "Help"], map.Names);
        Assert.Equal("2", map["help"].Call<string>(["help"]));
        Assert.False(map.ContainsKey("HELP"));
    }

    /// <summary>
    /// Finite values out of range go to the nearest limit, so 2147483648, one above the maximum,
    /// gives int.MaxValue. Both infinities give int.MinValue and NaN gives 0, so positive infinity
    /// doesn't behave like a very large number.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, int.MinValue)]
    [InlineData(double.NegativeInfinity, int.MinValue)]
    [InlineData(2147483648.0, int.MaxValue)]
    [InlineData(-2147483649.0, int.MinValue)]
    [InlineData(-0.99, 0)]
    [InlineData(59.999, 59)]
    public void TruncToInt_truncates_and_saturates(double value, int expected) =>
        Assert.Equal(expected, DebugMenuMath.TruncToInt(value));
}
