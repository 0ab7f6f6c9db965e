namespace Facets;

/// <summary>Fills the list object <paramref name="item"/> for the item at <paramref name="index"/>; reused objects come back here.</summary>
public delegate void ListItemRenderer(int index, GObject item);
