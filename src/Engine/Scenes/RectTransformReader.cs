/*
 * Copies a JSON record onto an object's RectTransform. Read checks the record's names, finds or
 * adds the RectTransform and assigns each value in turn, while Vector fetches and validates one
 * pair, returning null for an absent name so that the property keeps its current value. Errors are
 * built by the shared SerializedValueReader, and one thrown part-way leaves the earlier values
 * assigned.
 */
using System.Numerics;
using System.Text.Json;
using Engine.UI;

namespace Engine;

/// <summary>
/// Reads an object's "rectTransform" record: anchors (each 0..1), pivot, anchored position, size delta and edge offsets, every
/// number finite. The object's transform becomes a rect transform.
/// </summary>
internal sealed class RectTransformReader(SerializedValueReader values)
{
    private static readonly string[] Known = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "offsetMin", "offsetMax"];

    public void Read(SceneObject sceneObject, JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object) throw values.Error(where, "a rect transform must be a JSON object");
        // Names match by exact case, so "AnchorMin" is rejected rather than ignored. A name that
        // Read starts to use must also be added to Known.
        foreach (var property in element.EnumerateObject())
            if (Array.IndexOf(Known, property.Name) < 0) throw values.Error($"{where}.{property.Name}", "is not a rect transform value");
        var rect = sceneObject.Transform as RectTransform ?? sceneObject.AddComponent<RectTransform>();
        if (Vector(element, "anchorMin", where, anchor: true) is { } anchorMin) rect.AnchorMin = anchorMin;
        if (Vector(element, "anchorMax", where, anchor: true) is { } anchorMax) rect.AnchorMax = anchorMax;
        // Compares the rect's own values, so a file that gives one anchor is checked against what
        // the rect holds for the other. Equal anchors pass; X from 0.6 to 0.4 throws.
        if (rect.AnchorMin.X > rect.AnchorMax.X || rect.AnchorMin.Y > rect.AnchorMax.Y)
            throw values.Error(where + ".anchorMax", $"anchorMax {rect.AnchorMax} lies below anchorMin {rect.AnchorMin}");
        if (Vector(element, "pivot", where, anchor: false) is { } pivot) rect.Pivot = pivot;
        if (Vector(element, "anchoredPosition", where, anchor: false) is { } position) rect.AnchoredPosition = position;
        if (Vector(element, "sizeDelta", where, anchor: false) is { } size) rect.SizeDelta = size;
        if (Vector(element, "offsetMin", where, anchor: false) is { } offsetMin) rect.OffsetMin = offsetMin;
        if (Vector(element, "offsetMax", where, anchor: false) is { } offsetMax) rect.OffsetMax = offsetMax;
    }

    private Vector2? Vector(JsonElement element, string name, string where, bool anchor)
    {
        if (!element.TryGetProperty(name, out var value)) return null;
        var place = $"{where}.{name}";
        var vector = (Vector2)values.ReadValue(value, typeof(Vector2), place)!;
        // Must precede the range test: NaN is neither below 0 nor above 1 and would pass it.
        if (!float.IsFinite(vector.X) || !float.IsFinite(vector.Y)) throw values.Error(place, $"{value.GetRawText()} is not a finite pair of numbers");
        if (anchor && (vector.X is < 0 or > 1 || vector.Y is < 0 or > 1))
            throw values.Error(place, $"{value.GetRawText()} is out of the range 0..1");
        return vector;
    }
}
