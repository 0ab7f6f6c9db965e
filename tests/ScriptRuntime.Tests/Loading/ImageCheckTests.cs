/*
 * Checks the callback that LoadAssembly offers for inspecting an image before it is parsed. One
 * test shows that the callback gets the complete bytes, the other that its exception stops the
 * load and leaves the domain empty.
 */
using ScriptRuntime.Tests.Fixtures;

namespace ScriptRuntime.Tests.Loading;

public class ImageCheckTests
{
    private const string Source = "namespace Game { public class Thing { public int Value = 3; } }";

    [Fact]
    public void The_check_sees_the_image_as_read_from_a_stream_of_short_reads()
    {
        var image = HotFix.Compile(Source).Assembly;
        byte[]? seen = null;
        using var domain = new ScriptAppDomain();

        // The stream gives at most seven bytes per read, so equality below holds only if the
        // loader gathers all reads before calling the check.
        domain.LoadAssembly(new TrickleStream(image), check: bytes => seen = bytes.ToArray());

        Assert.Equal(image, seen);
        Assert.Contains("Game.Thing", domain.LoadedTypes.Keys);
    }

    [Fact]
    public void A_failing_check_reaches_the_caller_before_anything_is_parsed()
    {
        var refused = new InvalidDataException("not signed");
        using var domain = new ScriptAppDomain();

        // Not an image at all: the check's failure, not a bad-image error, shows that nothing was parsed.
        var error = Assert.Throws<InvalidDataException>(
            () => domain.LoadAssembly(new MemoryStream("not an image"u8.ToArray()), check: _ => throw refused));

        // The very same exception object arrives, neither wrapped nor replaced.
        Assert.Same(refused, error);
        Assert.Empty(domain.LoadedTypes);
        Assert.False(domain.IsExecutionLoaded);
    }
}
