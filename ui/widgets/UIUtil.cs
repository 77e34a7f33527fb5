using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>The widgets' additions to the framework's utilities.</summary>
public static class UIUtil
{
    extension(Util)
    {
        /// <summary>
        /// Makes sure the text has a shadow (reusing a plain one, else any existing shadow kind) and an
        /// outline; a <see cref="UIText"/> also records both, enables them and makes them opaque black.
        /// </summary>
        public static void AddShadowAndOutline(Text text)
        {
            ArgumentNullException.ThrowIfNull(text);
            var go = text.GameObject;
            var effects = new List<Shadow>();
            go.GetComponents(effects);
            Shadow? shadow = null;
            for (var i = effects.Count - 1; i >= 0; i--)
            {
                if (effects[i] is not Outline)
                {
                    shadow = effects[i];
                    break;
                }
            }
            shadow ??= effects.Count > 0 ? effects[0] : go.AddComponent<Shadow>();
            var outline = go.GetComponent<Outline>() ?? go.AddComponent<Outline>();
            if (text is UIText ui)
            {
                ui.shadow = shadow;
                ui.outline = outline;
                shadow.Enabled = true;
                outline.Enabled = true;
                shadow.EffectColor = Color.Black;
                outline.EffectColor = Color.Black;
            }
        }
    }
}
