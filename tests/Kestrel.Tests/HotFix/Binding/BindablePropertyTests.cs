/*
 * Checks when a BindableProperty raises OnChange and what text it yields. Each test builds its own
 * property, subscribes a list or a counter, writes Value and compares what was recorded. The
 * equality rows travel as delegates, so that CountChanges can run with a different type argument
 * for each.
 */
using Kestrel.HotFix.Binding;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.HotFix.Binding;

public sealed class BindablePropertyTests
{
    [Fact]
    public void Only_a_different_value_tells_every_listener()
    {
        var property = new BindableProperty<int>(3);
        var first = new List<int>();
        var second = new List<int>();
        property.OnChange += first.Add;
        property.OnChange += second.Add;

        // Starting from 3, the writes 3 and the second 4 match the held value, so both lists end
        // as [4, 5].
        property.Value = 3;
        property.Value = 4;
        property.Value = 4;
        property.Value = 5;

        Assert.Equal([4, 5], first);
        Assert.Equal([4, 5], second);
        Assert.Equal(5, property.Value);
        int held = property;
        Assert.Equal(5, held);
    }

    [Fact]
    public void Clearing_tells_no_one_so_setting_the_old_value_again_does()
    {
        var property = new BindableProperty<string?>("name");
        var told = new List<string?>();
        property.OnChange += told.Add;

        // After Clear the property holds null, so the next write compares "name" with null and is
        // told.
        property.Clear();
        Assert.Null(property.Value);
        property.Value = "name";

        Assert.Equal(["name"], told);
    }

    /// <summary>
    /// Each row needs Equals: NaN is unequal to itself under ==, and the char array gives a second
    /// string instance.
    /// </summary>
    public static TheoryData<string, Func<int>> EqualValues => new()
    {
        { "NaN set to NaN", () => CountChanges(float.NaN, float.NaN) },
        { "an equal text in another string", () => CountChanges<object?>("ab", new string(['a', 'b'])) },
        { "null set to null", () => CountChanges<object?>(null, null) },
        { "an equal decimal of another scale", () => CountChanges(1.0m, 1.00m) },
    };

    [Theory]
    [MemberData(nameof(EqualValues))]
    public void Equal_values_by_the_types_own_equality_tell_no_one(string what, Func<int> changes)
    {
        Assert.True(changes() == 0, what);
    }

    [Theory]
    [InlineData("", "1.5")]
    [InlineData("de-DE", "1,5")]
    public void The_text_is_the_values_text_in_the_current_culture(string culture, string text)
    {
        using var scope = new CultureScope(culture);

        // Only the double varies with the culture here; the bool and null texts stay the same.
        Assert.Equal(text, new BindableProperty<double>(1.5).ToString());
        Assert.Equal("True", new BindableProperty<bool>(true).ToString());
        Assert.Equal("null", new BindableProperty<object?>(null).ToString());
    }

    private static int CountChanges<T>(T initial, T next)
    {
        var property = new BindableProperty<T>(initial);
        var changes = 0;
        property.OnChange += _ => changes++;
        property.Value = next;
        return changes;
    }
}
