namespace Facets.Skeleton;

/// <summary>Skeleton data that cannot be loaded; the message names the source, the field (as a path) and the value.</summary>
public sealed class SkeletonDataException : Exception
{
    public SkeletonDataException(string sourceName, string fieldPath, string problem, Exception? inner = null)
        : base(fieldPath.Length == 0 ? $"{sourceName}: {problem}" : $"{sourceName}: {fieldPath}: {problem}", inner)
    {
        SourceName = sourceName;
        FieldPath = fieldPath;
    }

    /// <summary>The file or resource name given to the reader.</summary>
    public string SourceName { get; }

    /// <summary>Where the problem is, for example "bones[2].parent"; empty for the document as a whole.</summary>
    public string FieldPath { get; }
}
