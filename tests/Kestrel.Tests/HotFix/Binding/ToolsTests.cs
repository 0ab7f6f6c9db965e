/*
 * Checks two helpers: the search for hot-fix instances hosted on scene objects, and the conversion
 * of simple values with the errors it logs.
 */
using Engine;
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;
using static Kestrel.Tests.Fixtures.HotFixBed;
using BindingTools = Kestrel.HotFix.Binding.Tools;

namespace Kestrel.Tests.HotFix.Binding;

public sealed class ToolsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with its
    /// own bed and its logged errors count from zero.
    /// </summary>
    private readonly HotFixBed _bed = new(GameFixture.Source);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Hosted_instances_are_found_by_full_name_only_and_in_active_descendants()
    {
        var top = new SceneObject("Top");
        var shown = new SceneObject("Shown");
        shown.Transform.SetParent(top.Transform);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(top.Transform);
        ClassBindMgr.DoBind([Bind(top, Class("Partner")), Bind(shown, Class("Partner")), Bind(hidden, Class("Partner"))]);
        // Hidden only after the binding, so it does host a Partner, and its absence from the
        // results below comes from its being inactive.
        hidden.SetActive(false);

        Assert.Single(BindingTools.GetHotComponent(top, "HotUpdateScripts.Partner"));
        Assert.Empty(BindingTools.GetHotComponent(top, "Partner"));
        Assert.Equal([Hosted(top, "HotUpdateScripts.Partner"), Hosted(shown, "HotUpdateScripts.Partner")],
            BindingTools.GetHotComponentInChildren(top, "HotUpdateScripts.Partner"));
    }

    /// <summary>
    /// Value, target type, result and how the logged messages begin. An empty string gives the
    /// type's default without a message; text that cannot be read gives the default and one
    /// message.
    /// </summary>
    public static TheoryData<object?, Type, object?, string[]> Conversions => new()
    {
        { "12", typeof(int), 12, [] },
        { "abc", typeof(int), 0, ["类型转换出错：'abc' ==> System.Int32\n"] },
        { "", typeof(int), 0, [] },
        { "", typeof(Uri), null, [] },
        { null, typeof(int), null, [] },
        { 5, typeof(int), 5, [] },
        { 12, typeof(string), "12", [] },
        { new Version(1, 2), typeof(SceneObject), null, ["无法转换成类型：'1.2' ==> Engine.SceneObject", "类型转换出错：'1.2' ==> Engine.SceneObject\n"] },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Simple_values_convert_through_the_platforms_converters(object? value, Type type, object? expected, string[] messages)
    {
        var converted = BindingTools.ConvertSimpleType(value, type);

        Assert.Equal(expected, converted);
        // Checked before the loop, because Zip stops at the shorter list and would pass over
        // missing or extra messages.
        Assert.Equal(messages.Length, _bed.Errors.Count);
        foreach (var (message, logged) in messages.Zip(_bed.Errors)) Assert.StartsWith(message, logged);
    }
}
