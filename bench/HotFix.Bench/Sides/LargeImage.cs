/*
 * Builds C# text with StringBuilder, one class per index inside a single namespace, so the
 * compiled image grows with the count; zero gives an empty namespace.
 */
using System.Text;

namespace HotFix.Bench.Sides;

/// <summary>Source of a hot-fix assembly of a realistic size: many small classes with fields and methods.</summary>
internal static class LargeImage
{
    public static string Source(int classes)
    {
        var source = new StringBuilder("namespace HotUpdateScripts.Generated\n{\n");
        for (var i = 0; i < classes; i++)
        {
            // Doubled braces are holes and single ones literal: i = 7 gives Item7 with Weight =
            // 7.5f. The index in each name keeps the classes distinct.
            source.Append(System.Globalization.CultureInfo.InvariantCulture, $$"""
                public sealed class Item{{i}}
                {
                    public int Count;
                    public string Name = "item {{i}}";
                    public float Weight = {{i}}.5f;

                    public int Add(int value) { Count += value; return Count; }

                    public string Describe() => Name + ": " + Count + " at " + Weight;

                    public static Item{{i}} Make(int count) => new Item{{i}} { Count = count };
                }

                """);
        }
        return source.Append("}\n").ToString();
    }
}
