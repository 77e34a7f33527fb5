using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>
/// A sprite as an asset, so that styles can name it in data by its resource path. The sprite itself is
/// made in code (procedural art): register a builder under the path that returns <see cref="Create"/>.
/// </summary>
public class UISprite : DataAsset
{
    [NonSerialized]
    public Sprite? sprite;

    /// <summary>A run-time asset around the sprite, named after it.</summary>
    public static UISprite Create(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var asset = CreateInstance<UISprite>();
        asset.sprite = sprite;
        asset.Name = sprite.Name;
        return asset;
    }

    /// <summary>The sprite of a live asset; none for a missing or destroyed one.</summary>
    public static Sprite? Of(UISprite? asset) => EngineObject.IsAlive(asset) ? asset.sprite : null;
}
