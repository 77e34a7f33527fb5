/*
 * Narrows the clickable data placeholder to IClickableDisplayImage views and adds no behaviour of
 * its own; the non-generic class closes the generic one over that interface.
 */
namespace Olvane.Core.UI;

/// <summary>The placeholder of a clickable display-image view.</summary>
public class PoolListElement_ClickableDisplayImage<POOLOBJ> : PoolListElement_ClickableDataElement<POOLOBJ>, IPoolListElement_ClickableDisplayImage
    where POOLOBJ : class, IClickableDisplayImage
{
}

[DefaultListElement(typeof(PoolListElement_ClickableDisplayImage<IClickableDisplayImage>))]
public class PoolListElement_ClickableDisplayImage : PoolListElement_ClickableDisplayImage<IClickableDisplayImage>
{
}
