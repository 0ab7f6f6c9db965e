namespace Facets;

/// <summary>
/// A named set of pages of a component (layouts, button states, selection). Changing the page shows and hides the
/// children whose gears name it and raises <see cref="onChanged"/>. Main thread only.
/// </summary>
public sealed class Controller
{
    private readonly List<string> _pages = [];
    private int _selectedIndex;

    public Controller(string name, IEnumerable<string> pageNames)
    {
        this.name = name;
        _pages.AddRange(pageNames);
        onChanged = new EventListener(this, EventTypes.Changed);
    }

    public string name { get; }

    public GComponent? parent { get; internal set; }

    public int pageCount => _pages.Count;

    public int previousIndex { get; private set; } = -1;

    /// <summary>Raised after the page changed; the context's sender is the controller.</summary>
    public EventListener onChanged { get; }

    /// <summary>The selected page, or -1 when the controller has no pages. Out-of-range values are refused.</summary>
    public int selectedIndex
    {
        get => _pages.Count == 0 ? -1 : _selectedIndex;
        set
        {
            if (_pages.Count == 0) return;
            if (value < 0 || value >= _pages.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Controller \"{name}\" has {_pages.Count} pages.");
            }
            if (_selectedIndex == value) return;
            previousIndex = _selectedIndex;
            _selectedIndex = value;
            parent?.ApplyController(this);
            onChanged.Call();
        }
    }

    /// <summary>The selected page's name; setting an unknown name is refused.</summary>
    public string? selectedPage
    {
        get => _pages.Count == 0 ? null : _pages[_selectedIndex];
        set
        {
            var index = value is null ? -1 : _pages.IndexOf(value);
            if (index < 0) throw new ArgumentException($"Controller \"{name}\" has no page \"{value}\".", nameof(value));
            selectedIndex = index;
        }
    }

    public bool HasPage(string pageName) => _pages.Contains(pageName);

    public string GetPageName(int index) => _pages[index];

    /// <summary>The index of a page given by name or by number, or -1.</summary>
    internal int FindPage(string nameOrIndex)
    {
        var index = _pages.IndexOf(nameOrIndex);
        if (index >= 0) return index;
        return int.TryParse(nameOrIndex, out var number) && number >= 0 && number < _pages.Count ? number : -1;
    }
}
