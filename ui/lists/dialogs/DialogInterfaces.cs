namespace Olvane.Core.UI;

/// <summary>A grid whose row count can be read and set.</summary>
public interface IRowCount
{
    int RowCount { get; set; }
}

/// <summary>A grid whose column count can be read and set.</summary>
public interface IColumnCount
{
    int ColumnCount { get; set; }
}

/// <summary>A list whose scrollbar can be shown, hidden, or shown only when the data does not fit.</summary>
public interface IToggleableScrollbar
{
    void ShowScrollbar(bool show_);

    bool AutoToggleScrollbar { get; set; }
}

/// <summary>A dialog that reports a request to close it.</summary>
public interface IClosable
{
    Action? Event_Close { get; set; }
}
