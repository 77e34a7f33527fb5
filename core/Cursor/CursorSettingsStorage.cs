using System.Numerics;
using Velta.Engine;

namespace Olvane.Core;

/// <summary>The authored pointer images, one per kind of UI target. Loaded from "System/CursorSettingsStorage", else empty.</summary>
public class CursorSettingsStorage : DataAsset
{
    public const string ResourcePathName = "System/CursorSettingsStorage";

    public enum TargetType
    {
        None = 0,
        Button = 1,
        TextInput = 2,
        DraggableX = 3,
        DraggableY = 4,
        DraggableXY = 5,
    }

    [Serializable]
    public class CursorSetting
    {
        public Texture2D? cursorTexture;
        public TargetType targetType;

        /// <summary>The image point that marks the pointer, in pixels.</summary>
        public Vector2 hotspot;
    }

    public CursorSetting[]? settings;

    /// <summary>The authored asset, or an empty one when there is none.</summary>
    public static CursorSettingsStorage instance => CoreData<CursorSettingsStorage>.Resolve("System/", null);
}
