/*
 * Holds the numbers that PaginatedList reads when it generates spawners and eases its parent. As a
 * struct it is copied when read from the list's Settings, so a changed copy must be assigned back
 * to take effect.
 */
using System.Numerics;
using Olvane.SharedCore;

namespace Olvane.Core.UI;

/// <summary>A paged list's authored grid, element and scrolling settings.</summary>
[Serializable]
public struct PaginatedListSettings
{
    public AssetManagerRef defaultElementPrefab;
    public Vector3 defaultElementScale;
    public PaginatedList.RowColumnMode rowColumnMode;
    public int static_columnCount;
    public int static_rowCount;
    public Vector2 dynamic_elementSize;
    public Vector2 elementMargin;
    public bool autoResize;
    public Vector2 autoResize_minSize;
    public Vector2 autoResize_maxSize;
    public Vector2 autoResize_spawnerSize;
    public bool autoResize_maintainColumnCount;
    public bool smoothScrollingEnabled;
    public int smoothScrollPaddingSize;
    public float smoothScrollSpeed;

    public readonly bool _IsStatic() => rowColumnMode == PaginatedList.RowColumnMode.Static;

    /// <summary>
    /// DynamicExpand gives false here and in _IsStatic, so neither test is the opposite of the
    /// other.
    /// </summary>
    public readonly bool _IsDynamic() => rowColumnMode == PaginatedList.RowColumnMode.Dynamic;
}
