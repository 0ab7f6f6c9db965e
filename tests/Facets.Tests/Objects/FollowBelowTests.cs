/*
 * Loads small packages in which one element is declared "below" another, then checks the resulting
 * positions or the refusal. Each test writes its own XML into the bed, adds the package and
 * creates the component from it.
 */
using Facets.Tests.Fixtures;

namespace Facets.Tests.Objects;

public sealed class FollowBelowTests : IDisposable
{
    private readonly UiBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void An_object_below_a_spacer_moves_as_the_spacer_grows_or_moves_and_others_stay()
    {
        _bed.Write("Facets/Top.xml", """
            <package name="Top">
              <component name="Bar" width="400" height="300">
                <graph name="spacer" width="400" height="0" type="empty"/>
                <graph name="button" below="spacer" x="10" y="20" width="50" height="30"/>
                <graph name="scenery" width="400" height="300"/>
              </component>
            </package>
            """);
        UIPackage.AddPackage("Facets/Top");
        var bar = (GComponent)UIPackage.CreateObject("Top", "Bar")!;
        var spacer = bar.GetChild("spacer")!;

        // The button keeps its distance of 20 from the spacer's bottom edge: 0 + 40 + 20 = 60,
        // then -5 + 40 + 20 = 55, then -5 + 0 + 20 = 15.
        spacer.height = 40;
        Assert.Equal(60, bar.GetChild("button")!.y);
        spacer.y = -5;
        Assert.Equal(55, bar.GetChild("button")!.y);
        spacer.height = 0;
        Assert.Equal(15, bar.GetChild("button")!.y);
        // Scenery has no "below" and must stay where it was.
        Assert.Equal(0, bar.GetChild("scenery")!.y);
    }

    [Fact]
    public void Below_a_sibling_that_is_not_listed_before_is_refused_by_name()
    {
        _bed.Write("Facets/Bad.xml", """
            <package name="Bad">
              <component name="Bar" width="400" height="300">
                <graph name="button" below="spacer" width="50" height="30"/>
                <graph name="spacer" width="400" height="0" type="empty"/>
              </component>
            </package>
            """);
        UIPackage.AddPackage("Facets/Bad");

        // Adding the package succeeds; the bad order is reported only when the component is
        // created, with the attribute quoted in the message.
        var error = Assert.Throws<PackageFormatException>(() => UIPackage.CreateObject("Bad", "Bar"));
        Assert.Contains("below=\"spacer\"", error.Message);
    }
}
