using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>A clickable view that shows its value's display name, with colours it can restore to their preseed state.</summary>
public class UI_ClickableDisplayName<DAT> : UI_ClickableDataElement<DAT>, IClickableDisplayName
{
    public Text? _text_displayName;
    public Color _color_button_preseed;
    public Color _color_text_preseed;

    private Image? ButtonImage()
    {
        if (!EngineObject.IsAlive(_button))
        {
            return null;
        }
        return _button.GetComponent<Image>() ?? _button.GetComponentInChildren<Image>(true);
    }

    protected override void OnPreseed()
    {
        base.OnPreseed();
        if (ButtonImage() is { } image)
        {
            _color_button_preseed = image.Color;
        }
        if (EngineObject.IsAlive(_text_displayName))
        {
            _color_text_preseed = _text_displayName.Color;
        }
    }

    protected override void SetTypedData(DAT data_)
    {
        base.SetTypedData(data_);
        if (EngineObject.IsAlive(_text_displayName))
        {
            _text_displayName.text = (data_ as IDisplayName)?.DisplayName ?? string.Empty;
        }
    }

    /// <summary>Each colour not given goes back to the one captured at preseed.</summary>
    public void SetColor(Color? buttonColor_ = null, Color? textColor_ = null)
    {
        if (ButtonImage() is { } image)
        {
            image.Color = buttonColor_ ?? _color_button_preseed;
        }
        if (EngineObject.IsAlive(_text_displayName))
        {
            _text_displayName.Color = textColor_ ?? _color_text_preseed;
        }
    }
}

public class UI_ClickableDisplayName : UI_ClickableDisplayName<IDisplayName>
{
}

/// <summary>A clickable view that shows its value's display image; a null value leaves the current sprite.</summary>
public class UI_ClickableDisplayImage<DAT> : UI_ClickableDataElement<DAT>, IClickableDisplayImage
{
    public Image? _image_displayImage;

    protected override void SetTypedData(DAT data_)
    {
        base.SetTypedData(data_);
        if (EngineObject.IsAlive(_image_displayImage) && data_ is not null)
        {
            _image_displayImage.Sprite = (data_ as IDisplayImage)?.DisplayImage;
        }
    }
}

public class UI_ClickableDisplayImage : UI_ClickableDisplayImage<IDisplayImage>
{
}
