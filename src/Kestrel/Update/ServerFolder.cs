namespace Kestrel.Update;

/// <summary>One of the content server's two alternative folders of a platform: its own name, or its name followed by
/// "2". The update takes the version file and the bundles from the folder with the newer version.</summary>
internal enum ServerFolder
{
    First = 1,
    Second = 2,
}
