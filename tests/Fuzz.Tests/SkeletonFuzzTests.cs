/*
 * Runs the skeleton JSON reader on byte inputs decoded as UTF-8 and lets only
 * SkeletonDataException pass as a refusal. Any other exception leaves the callback and reaches
 * FuzzLoop.Run, which also receives JSON fragments such as lone surrogate escapes and 1e400.
 */
using System.Text;
using Engine;
using Facets.Skeleton;
using Fuzz.Tests.Harness;

namespace Fuzz.Tests;

/// <summary>Skeleton files, as a UI package's skeleton items bring them: skeleton data, or a <see cref="SkeletonDataException"/>.</summary>
public sealed class SkeletonFuzzTests
{
    private static readonly IReadOnlyList<byte[]> Tokens = FuzzLoop.Tokens(
        "\\ud800", "\\udc00", "\\u0000", "\"", "{", "}", "[", "]", ",", ":", "null", "-1", "1e400", "-0", "0", "NaN",
        "\"parent\": \"root\"", "\"bone\": \"arm\"", "\"time\": 1", "\"curve\": [0, 0, 1, 1]", "\"type\": \"region\"");

    /// <summary>
    /// Four pixels at four bytes each make the 16 bytes.
    /// </summary>
    private readonly Texture2D _texture = new(2, 2, new byte[16], "region");

    [Fact]
    public void Skeletons_read_or_are_refused_as_skeleton_data_errors() => FuzzLoop.Run("skeletons", bytes =>
    {
        try
        {
            SkeletonJsonReader.Read(Encoding.UTF8.GetString(bytes), "fuzz.skeleton.json", _ => _texture);
        }
        catch (SkeletonDataException)
        {
        }
    }, Tokens);
}
