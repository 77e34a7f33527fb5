using System.Collections;

namespace Olvane.Core.UI;

/// <summary>A paged list whose data setter and insert admit items of one type only.</summary>
public class PaginatedList<DAT> : PaginatedList
{
    /// <summary>Keeps the items that are DAT, in order; the items are read before the list is emptied.</summary>
    public override void SetData(IEnumerable? data_)
    {
        var snapshot = Snapshot(data_, typeof(DAT));
        var list = _data_list;
        list.Clear();
        list.AddRange(snapshot);
        Refresh(CurrentElementPrefab);
    }

    public override void InsertData(object? data_, int index_)
    {
        if (data_ is DAT)
        {
            base.InsertData(data_, index_);
        }
    }

    public virtual void SetDataSelectedEvents(Action<DAT>? dataSelectedEvent_, Action<DAT>? dataSelectedEvent_Alt_) =>
        SetDataSelectedEvents<DAT>(dataSelectedEvent_, dataSelectedEvent_Alt_);
}
