using System.Text.Json;
using Engine;

namespace Facets.Skeleton;

/// <summary>
/// Reads skeleton data from this toolkit's JSON format (documented with an example in the Skeleton folder's README):
/// <code>
/// { "name": "bird",
///   "bones": [ { "name": "root" }, { "name": "head", "parent": "root", "x": 0, "y": -40, "rotation": 0, "scaleX": 1, "scaleY": 1, "length": 20 } ],
///   "slots": [ { "name": "head", "bone": "head", "color": "#FFFFFF",
///                "attachment": { "type": "ellipse", "radiusX": 20, "radiusY": 18, "color": "#7D8BA6" } } ],
///   "animations": { "nod": { "bones": { "head": { "rotate": [ { "time": 0, "angle": 0, "curve": "smooth" }, { "time": 0.5, "angle": 10 } ] } } } } }
/// </code>
/// Space is pixels with y down; angles are degrees clockwise; times are seconds. Attachment types are "roundedRect",
/// "ellipse", "polygon" and "region" (a texture rectangle). Bad input throws <see cref="SkeletonDataException"/>.
/// </summary>
public static class SkeletonJsonReader
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a skeleton file; the file name appears in errors.</summary>
    public static SkeletonData ReadFile(string path, Func<string, Texture2D?>? textures = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Read(File.ReadAllText(path), path, textures);
    }

    /// <summary>
    /// Reads skeleton data from JSON text. <paramref name="sourceName"/> names the text in errors and is the default
    /// skeleton name; <paramref name="textures"/> finds the textures that region attachments name (null when none are used).
    /// </summary>
    public static SkeletonData Read(string json, string sourceName, Func<string, Texture2D?>? textures = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(sourceName);
        using var document = Parse(json, sourceName);
        var root = new JsonFields(document.RootElement, "", sourceName);
        var name = root.OptionalString("name") ?? Path.GetFileNameWithoutExtension(sourceName);
        var bones = BoneJsonReader.Read(root);
        var slots = ReadSlots(root, bones, new AttachmentJsonReader(textures));
        var animations = AnimationJsonReader.Read(root, bones, slots);
        root.EnsureNoOtherFields();
        return new SkeletonData(name, bones, slots, animations);
    }

    private static JsonDocument Parse(string json, string sourceName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new SkeletonDataException(sourceName, "", $"not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}", e);
        }
        if (JsonTextCheck.FindUnreadable(document.RootElement) is not { } problem) return document;
        document.Dispose();
        throw new SkeletonDataException(sourceName, "", problem);
    }

    private static List<SlotData> ReadSlots(JsonFields root, IReadOnlyList<BoneData> bones, AttachmentJsonReader attachments)
    {
        var slots = new List<SlotData>();
        foreach (var fields in root.Objects("slots", required: false))
        {
            var name = fields.String("name");
            if (slots.Any(s => s.Name == name)) throw fields.Error(fields.FieldPath("name"), $"another slot is already named \"{name}\"");
            var boneName = fields.String("bone");
            var bone = bones.FirstOrDefault(b => b.Name == boneName)
                ?? throw fields.Error(fields.FieldPath("bone"), $"no bone is named \"{boneName}\"");
            var color = fields.Color("color", System.Numerics.Vector4.One);
            var attachment = fields.OptionalObject("attachment") is { } attachmentFields ? attachments.Read(attachmentFields, name) : null;
            fields.EnsureNoOtherFields();
            slots.Add(new SlotData(slots.Count, name, bone, color, attachment));
        }
        return slots;
    }
}
