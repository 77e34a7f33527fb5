/*
 * Supplies the look of code-built dialogs from one authored entry in the entry store. The public
 * fields hold the stored values, and the read-only properties hand them out, turning asset
 * references into sprites or an animator controller at each read. Callers reach the entry through
 * a static cache that is filled on first use and emptied by a world reset hook, so the next read
 * after a reset looks the entry up again.
 */
using System.Numerics;
using Olvane.SharedCore;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>The look of the dialogs built in code: sizes, margins, colours, styles, sprites and an optional animation.</summary>
[Serializable]
[GenerateEntryAssetWrapper(false)]
public class UIGenerationSettings : ManagedEntry
{
    public bool _useBackgroundInputEater = true;
    public Color _inputEaterColor = new(0f, 0f, 0f, 0.25f);
    public UIFontStyle? _defaultFontStyle;
    public Vector2 _defaultDialogSize;
    public Vector2 _defaultMargin;
    public Color _defaultTextColor = Color.White;
    public Color _defaultBackgroundColor = Color.White;
    public UIButtonStyle? _defaultButtonStyle;
    public UIButtonStyle? _defaultDropdownMenuButtonStyle;
    public Vector2 _defaultButtonSize;
    public Color _defaultButtonColor = Color.White;
    public UIFontStyle? _defaultButtonFontStyle;
    public AssetManagerRef _defaultDialogAnimatorController;

    // The stored field name keeps its historical spelling so authored entries still load.
    public string _defaultDialogAniamtionName = "";
    public AssetManagerRef _emptySprite;
    public AssetManagerRef _defaultDialogTexture;
    public AssetManagerRef _defaultButtonTexture;

    /// <summary>
    /// Null means not looked up yet, not found, or dropped by a reset; the next read of the
    /// property then searches the store.
    /// </summary>
    private static UIGenerationSettings? _instance;

    /// <summary>
    /// Runs once, before the type is first used, so the hook is in place before anything can be
    /// cached and no entry is carried over into a reset world.
    /// </summary>
    static UIGenerationSettings() => World.AddResetHook(static () => _instance = null);

    /// <summary>The store's settings entry, cached once found; a failed lookup is tried again next time.</summary>
    public static UIGenerationSettings? instance
    {
        // The predicate accepts every entry of this type, so nothing here chooses between several.
        // A null result is not kept by the assignment, which is why callers must handle null.
        get => _instance ??= EntryManager.instance.Get<UIGenerationSettings>(static _ => true);
        set => _instance = value;
    }

    public static UIGenerationSettings? Default => instance;

    public bool UseBackgroundInputeater => _useBackgroundInputEater;

    public Color InputEaterColor => _inputEaterColor;

    public Color DefaultTextColor => _defaultTextColor;

    public Color DefaultBackgroundColor => _defaultBackgroundColor;

    public Color DefaultButtonColor => _defaultButtonColor;

    public UIFontStyle? DefaultFontStyle => _defaultFontStyle;

    public UIFontStyle? DefaultButtonFont => _defaultButtonFontStyle;

    public UIButtonStyle? DefaultDialogButtonStyle => _defaultButtonStyle;

    public UIButtonStyle? DefaultDropdownMenuButtonStyle => _defaultDropdownMenuButtonStyle;

    public Vector2 DefaultDialogSize => _defaultDialogSize;

    public Vector2 DefaultButtonSize => _defaultButtonSize;

    public Vector2 DefaultMargin => _defaultMargin;

    public string DefaultDialogAnimationName => _defaultDialogAniamtionName;

    public Sprite? EmptySprite => Util.As<Sprite>(_emptySprite);

    /// <summary>
    /// An unset reference gives null without any conversion, so a caller has to cope with having no
    /// sprite.
    /// </summary>
    public Sprite? DefaultDialogTexture => _defaultDialogTexture.IsValid ? Util.As<Sprite>(_defaultDialogTexture) : null;

    public Sprite? DefaultButtonTexture => _defaultButtonTexture.IsValid ? Util.As<Sprite>(_defaultButtonTexture) : null;

    public AnimatorController? DefaultDialogAnimatorController =>
        _defaultDialogAnimatorController.IsValid ? Util.As<AnimatorController>(_defaultDialogAnimatorController) : null;
}
