using Velta.Engine;
using Velta.Engine.UI;

namespace Velta.App;

/// <summary>Hides the version text: empties it and deactivates its own object.</summary>
public sealed class VersionDisplayer : Behaviour
{
    public Text? m_versionText;

    protected override void Awake()
    {
        if (m_versionText is not null)
        {
            m_versionText.text = "";
            GameObject.SetActive(false);
        }
    }
}
