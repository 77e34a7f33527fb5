using System.Numerics;
using Velta.Engine;

namespace Olvane.Core.UI;

/// <summary>The scrollbar's paged-list side: always a vertical bar beside the list's right edge.</summary>
public static class UIScrollbarPaginatedList
{
    extension(UIScrollbar bar)
    {
        public void Rebuild(PaginatedList? paginatedList_)
        {
            bar._mode = UIScrollbar.ScrollBarMode.PaginatedList;
            bar._pageList = paginatedList_;
            bar._Build();
            if (paginatedList_ is not null)
            {
                bar._Build_Vertical();
            }
            bar._RefreshDragEvents();
        }
    }

    extension(UIScrollbar)
    {
        /// <summary>A bar made under the list's parent, then moved under the list keeping its world placement.</summary>
        public static UIScrollbar CreateUIScrollBar(PaginatedList paginatedList_)
        {
            ArgumentNullException.ThrowIfNull(paginatedList_);
            var go = new GameObject("UIScrollbar");
            go.Transform.SetParent(paginatedList_.Transform.Parent, false);
            var bar = go.AddComponent<UIScrollbar>();
            bar.Rebuild(paginatedList_);
            var t = go.Transform;
            t.LocalScale = Vector3.One;
            var lp = t.LocalPosition;
            t.LocalPosition = new Vector3(lp.X, lp.Y, 0f);
            t.SetParent(paginatedList_.Transform, true);
            return bar;
        }
    }
}
