/*
 * Builds a uniform grid of rectangles under a parent, and copies one rectangle's layout onto
 * another object. Grid cells are placed by anchor fractions, so they follow the parent's size
 * without being computed again. The returned array is in visiting order, which the three direction
 * flags decide. Both methods return null when an object they need is missing.
 */
using System.Numerics;
using Velta.Engine;
using Velta.Engine.UI;

namespace Olvane.Core.UI;

/// <summary>Grid subdivision and rectangle copying for the paged list and the code-built dialogs.</summary>
public static class UIUtilSubdivision
{
    extension(UIUtil)
    {
        /// <summary>
        /// New cell rectangles under the parent, returned in visiting order; row 0 is the top row. A count
        /// below 1 is warned about and raised to 1; a missing parent is an error and gives null.
        /// </summary>
        public static RectTransform[]? CreateUniformSubdivision(Transform? parent_, int columnCount_, int rowCount_, Vector2? margin_, bool leftToRight_, bool topToBottom_, bool columnsFirst_)
        {
            if (!EngineObject.IsAlive(parent_))
            {
                Debug.LogError("Could not create rect transform children under null parent");
                return null;
            }
            if (columnCount_ <= 0 || rowCount_ <= 0)
            {
                Debug.LogWarning("Could not create rect transform children with zero or less columns/rows");
                columnCount_ = Math.Max(1, columnCount_);
                rowCount_ = Math.Max(1, rowCount_);
            }
            var w = 1f / columnCount_;
            var h = 1f / rowCount_;
            var cells = new RectTransform[rowCount_ * columnCount_];
            // The inner loop changes fastest. With columnsFirst_, 3 columns and 2 rows, cells 0 to
            // 2 fill one row and cells 3 to 5 the other; without it, cells 0 and 1 fill one
            // column.
            var outer = columnsFirst_ ? rowCount_ : columnCount_;
            var inner = columnsFirst_ ? columnCount_ : rowCount_;
            var n = 0;
            for (var o = 0; o < outer; o++)
            {
                for (var i = 0; i < inner; i++)
                {
                    var r = columnsFirst_ ? o : i;
                    var c = columnsFirst_ ? i : o;
                    // The flips change where a cell lies, not its place in the array. With 2 rows
                    // and topToBottom_ false, the first visited row becomes row 1, the bottom one.
                    r = topToBottom_ ? r : rowCount_ - 1 - r;
                    c = leftToRight_ ? c : columnCount_ - 1 - c;
                    var go = new GameObject("New_SceneObject_" + n);
                    go.Transform.SetParent(parent_, false);
                    var rect = go.AddComponent<RectTransform>();
                    // Anchor Y grows upwards, so row 0 needs the largest value. With 4 columns and
                    // 2 rows, row 0 and column 1 span (0.25, 0.5) to (0.5, 1).
                    var min = new Vector2(c * w, (rowCount_ - 1 - r) * h);
                    rect.AnchorMin = min;
                    rect.AnchorMax = min + new Vector2(w, h);
                    // With stretched anchors the size is relative to the anchored area, so a
                    // margin of (10, 10) makes the cell 10 smaller on each axis.
                    rect.SizeDelta = -(margin_ ?? Vector2.Zero);
                    var t = go.Transform;
                    t.LocalScale = Vector3.One;
                    t.LocalEulerAngles = Vector3.Zero;
                    rect.AnchoredPosition = Vector2.Zero;
                    var p = t.LocalPosition;
                    t.LocalPosition = new Vector3(p.X, p.Y, 0f);
                    cells[n++] = rect;
                }
            }
            return cells;
        }

        /// <summary>Gives the target a rectangle laid out like the source; null when either is missing.</summary>
        public static RectTransform? Copy(RectTransform? source_, GameObject? target_, string? name_)
        {
            if (!EngineObject.IsAlive(source_) || !EngineObject.IsAlive(target_))
            {
                return null;
            }
            var rect = target_.GetComponent<RectTransform>() ?? target_.AddComponent<RectTransform>();
            target_.Name = name_ ?? source_.GameObject.Name + "(Copy)";
            var s = source_.Transform;
            var t = target_.Transform;
            t.LocalScale = s.LocalScale;
            t.LocalRotation = s.LocalRotation;
            t.LocalEulerAngles = s.LocalEulerAngles;
            rect.AnchorMin = source_.AnchorMin;
            rect.AnchorMax = source_.AnchorMax;
            rect.SizeDelta = source_.SizeDelta;
            rect.Pivot = source_.Pivot;
            // Set after anchors, size and pivot, because an anchored position is measured from
            // them. The parent is not changed, so the result matches the source on screen only
            // under an equivalent parent.
            rect.AnchoredPosition3D = source_.AnchoredPosition3D;
            rect.AnchoredPosition = source_.AnchoredPosition;
            return rect;
        }
    }
}
