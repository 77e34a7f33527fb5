using System.Text.RegularExpressions;
using Velta.Engine;

namespace Olvane.Core.UI;

public partial class DebugMenu_Panel_Console
{
    public const int LogLimit = 10_000;

    // What a typed line may hold; anything else is dropped as it is typed.
    private static readonly Regex s_inputFilter = new("[^a-zA-Z0-9._+\\-,();/\\\\\\' ]", RegexOptions.CultureInvariant);

    /// <summary>Runs a line as if typed.</summary>
    public virtual void Submit(string line_) => _SubmitString(line_);

    /// <summary>Appends a line to the log as it stands: no stamp, no colour.</summary>
    public void AddConsoleLine(string line) => _AddConsoleLine(line);

    protected virtual void _SubmitString(string line_)
    {
        if (_suppressSubmit)
        {
            return;
        }
        FocusInputField();
        if (string.IsNullOrEmpty(line_))
        {
            return;
        }
        var line = line_.Trim(' ', '\n');
        _inputCache.Insert(1, line);
        _inputCachePosition = 0;
        _AddConsoleLine(_BuildOutputString(" > " + line, _col_input));
        var tokens = line.Split(' ');
        var result = _ProcessInput(tokens);
        if (result.Length > 0)
        {
            _AddConsoleLine(result);
            if (EngineObject.IsAlive(_inputField))
            {
                SetInputWithoutSubmit(string.Empty);
            }
        }
    }

    protected virtual string _ProcessInput(string[] input_)
    {
        if (input_ is null || input_.Length == 0)
        {
            return string.Empty;
        }
        var name = input_[0];
        var functions = (_data ?? DebugMenu.Data).consoleFunctions;
        if (!functions.TryGetValue(name, out var function))
        {
            return _BuildOutputString("Unknown command \"" + name + "\"", _col_error);
        }
        try
        {
            var result = function.Call<object>(input_);
            return _BuildOutputString(result?.ToString() ?? string.Empty, _col_output);
        }
        catch (Exception e)
        {
            return _BuildOutputString(e.Message, _col_error);
        }
    }

    /// <summary>"(hh:mm:ss) " in the stamp colour, UTC, then the text in its colour; blank text leaves the stamp alone.</summary>
    protected virtual string _BuildOutputString(string str_, Color color_)
    {
        var now = Time.UtcNow;
        var stamp = "(" + _DigitToString(now.Hour, 2) + ":" + _DigitToString(now.Minute, 2) + ":" + _DigitToString(now.Second, 2) + ") ";
        return TextUtil.ColorizeRichText(stamp, _col_timestamp) + TextUtil.ColorizeRichText(str_, color_);
    }

    /// <summary>Appends "\n" and the line, then cuts the log back at a line feed to about its last 10,000 characters.</summary>
    protected void _AddConsoleLine(string line_)
    {
        var log = _consoleString + "\n" + line_;
        if (log.Length > LogLimit)
        {
            var cut = log.IndexOf('\n', log.Length - LogLimit);
            log = cut < 0 ? string.Empty : log[cut..];
        }
        _consoleString = log;
        if (EngineObject.IsAlive(_consoleText))
        {
            _consoleText.text = _consoleString;
        }
    }

    /// <summary>The number with leading zeros to the given digit count.</summary>
    protected string _DigitToString(int number_, int numDigits_) =>
        number_.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(numDigits_, '0');

    protected override void Update() => _Update();

    protected virtual void _Update()
    {
        if (!EngineObject.IsAlive(_inputField))
        {
            return;
        }
        var typed = _inputField.Text;
        var filtered = s_inputFilter.Replace(typed, string.Empty);
        if (!string.Equals(typed, filtered, StringComparison.Ordinal))
        {
            SetInputWithoutSubmit(filtered);
        }
        if (!_inputField.IsFocused)
        {
            FocusInputField();
        }
        var up = Input.GetKeyDown(KeyCode.UpArrow);
        var down = Input.GetKeyDown(KeyCode.DownArrow);
        if (!up && !down)
        {
            return;
        }
        if (up)
        {
            _inputCachePosition = Math.Min(_inputCachePosition + 1, _inputCache.Count - 1);
        }
        if (down)
        {
            _inputCachePosition = Math.Max(_inputCachePosition - 1, 0);
        }
        // Re-arming the field ends its edit; that end must not run the line being replaced.
        var was = _suppressSubmit;
        _suppressSubmit = true;
        _inputField.Enabled = false;
        _inputField.Enabled = true;
        _inputField.Text = _inputCache[_inputCachePosition];
        _suppressSubmit = was;
        FocusInputField();
    }
}
