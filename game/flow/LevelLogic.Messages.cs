using Velta.Engine;
using Velta.Game.Houses;

namespace Velta.Game.Flow;

// The menu buttons' messages: each is sent by name with one integer, which argument-free handlers ignore.
public partial class LevelLogic
{
    /// <summary>Remembers the night and starts it. A night past the last one is refused and nothing is stored.</summary>
    public void SetNight(int n)
    {
        if (n > totalNights)
        {
            Debug.LogError("can't be set to this night", this);
            return;
        }
        night = n;
        Store(LevelProgress.CurrentLevelKey, n);
        StartLevel();
    }

    public void StartLevel()
    {
        if (loading)
        {
            return;
        }
        loading = true;
        SetChaptersUsable(false);
        MenuAmbienceLoopService.Stop();
        StartRoutine(LoadLevelWithScreen());
    }

    public void SetControlMode(int i)
    {
        if (i == (int)CameraController.Mode.VR)
        {
            i = (int)CameraController.Mode.TouchOnly;
        }
        mode = (CameraController.Mode)i;
        Store(ControlModeKey, i);
        var analytics = i switch
        {
            0 => "Touch Mode Selected",
            1 => "VR Mode Selected",
            2 => "Look Mode Selected",
            _ => null,
        };
        if (analytics is not null)
        {
            Analytics.CustomEvent(analytics);
        }
    }

    public void ToggleShareYourScare()
    {
        recordScare = !recordScare;
        Store(RecordScareKey, recordScare ? 1 : 0);
    }

    public void SetReverseTouch(bool b)
    {
        reverseControls = b;
        Store(ReverseControlsKey, b ? 1 : 0);
    }

    public void ShowPrivacyPolicy()
    {
        options?.SetActive(false);
        mainMenu?.SetActive(true);
        ShowChapters();
        var url = PrivacyPolicyUrl;
        if (url.Length > 0)
        {
            Platform.Current.OpenUrl(url);
        }
    }

    /// <summary>The configured privacy-policy address when it is an http(s) address; empty otherwise.</summary>
    public static string PrivacyPolicyUrl
    {
        get
        {
            var url = Settings.GetString(PrivacyPolicyUrlKey, "").Trim();
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                ? url
                : "";
        }
    }

    public void ExitGame() => Platform.Current.Quit();

    public void ShowOptions()
    {
    }

    public void HideOptions()
    {
    }

    public void ShowVROptions()
    {
    }

    public void HideVROptions()
    {
    }

    public void AcceptVROptions()
    {
    }

    public int GetControlMode()
    {
        var c = Settings.GetInt(ControlModeKey, 0);
        if (c == (int)CameraController.Mode.VR)
        {
            c = (int)CameraController.Mode.TouchOnly;
        }
        if (optionsButtons is { Length: > 0 })
        {
            return c < 0 ? 0 : Math.Min(c, optionsButtons.Length - 1);
        }
        return c;
    }

    /// <summary>The last night's index; scenes counted as extra levels exist only in the editor.</summary>
    public int NumNightsLevels() => totalNights;
}
