namespace Facets;

/// <summary>What a progress bar's title shows.</summary>
public enum ProgressTitleType
{
    /// <summary>"42%".</summary>
    Percent,
    /// <summary>"42/100".</summary>
    ValueAndMax,
    Value,
    Max,
}
