using Engine;

namespace Facets;

/// <summary>Changes the colours an object and its children draw with.</summary>
public interface IFilter
{
    Color Apply(Color color);
}
