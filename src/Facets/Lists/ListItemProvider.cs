namespace Facets;

/// <summary>Gives the item address ("ui://package/item") a list uses for the item at <paramref name="index"/>.</summary>
public delegate string ListItemProvider(int index);
