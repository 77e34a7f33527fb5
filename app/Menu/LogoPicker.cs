using Velta.Engine;

namespace Velta.App;

/// <summary>Shows the logo made for the device's language; every other language gets the English one.</summary>
public sealed class LogoPicker : Behaviour
{
    public GameObject? englishLogo;
    public GameObject? frenchLogo;
    public GameObject? italianLogo;
    public GameObject? germanLogo;
    public GameObject? spanishLogo;
    public GameObject? koreanLogo;
    public GameObject? chineseLogo;
    public GameObject? japaneseLogo;

    protected override void Awake()
    {
        GameObject?[] all = [englishLogo, frenchLogo, italianLogo, germanLogo, spanishLogo, koreanLogo, chineseLogo, japaneseLogo];
        foreach (var logo in all)
        {
            logo?.SetActive(false);
        }
        For(Platform.Current.SystemLanguage)?.SetActive(true);
    }

    /// <summary>Only the general Chinese value picks the Chinese logo; simplified and traditional count as other languages.</summary>
    public GameObject? For(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese => chineseLogo,
        SystemLanguage.French => frenchLogo,
        SystemLanguage.German => germanLogo,
        SystemLanguage.Italian => italianLogo,
        SystemLanguage.Japanese => japaneseLogo,
        SystemLanguage.Korean => koreanLogo,
        SystemLanguage.Spanish => spanishLogo,
        _ => englishLogo,
    };
}
