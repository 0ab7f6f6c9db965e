/*
 * Builds one attachment from its JSON object. Read takes the fields common to all types first,
 * then the type name selects which further fields are read, and last it rejects whatever was not
 * asked for. Polygons are triangulated here so that a bad outline is reported with its path at
 * load time, and regions obtain their texture through the lookup given to the constructor.
 */
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Facets.Skeleton;

/// <summary>Reads a slot's attachment: the shape type, its placement in bone space, its size and colour.</summary>
internal sealed class AttachmentJsonReader(Func<string, Texture2D?>? textures)
{
    /// <summary>Keeps triangulation (cubic in the vertex count) cheap for any file.</summary>
    public const int MaxPolygonVertices = 256;

    private const int MinPolygonVertices = 3;
    private const int CoordinatesPerVertex = 2;

    public Attachment Read(JsonFields fields, string slotName)
    {
        var type = fields.String("type");
        // An unnamed attachment takes the name of its slot.
        var name = fields.OptionalString("name") ?? slotName;
        var x = fields.Number("x", 0);
        var y = fields.Number("y", 0);
        var rotation = fields.Number("rotation", 0);
        var color = fields.Color("color", Vector4.One);
        Attachment attachment = type switch
        {
            "roundedRect" => new RoundedRectangleAttachment(name, x, y, rotation, color,
                fields.Positive("width"), fields.Positive("height"), fields.NotNegative("radius", 0)),
            "ellipse" => new EllipseAttachment(name, x, y, rotation, color, fields.Positive("radiusX"), fields.Positive("radiusY")),
            "polygon" => ReadPolygon(fields, name, x, y, rotation, color),
            "region" => ReadRegion(fields, name, x, y, rotation, color),
            _ => throw fields.Error(fields.FieldPath("type"), $"\"{type}\" is not an attachment type (roundedRect, ellipse, polygon, region)"),
        };
        // Only the chosen type's fields have been read by now, so a field of another type, such as
        // "radius" on an ellipse, is rejected.
        fields.EnsureNoOtherFields();
        return attachment;
    }

    private static PolygonAttachment ReadPolygon(JsonFields fields, string name, float x, float y, float rotation, Vector4 color)
    {
        var path = fields.FieldPath("vertices");
        var array = fields.Required("vertices", JsonValueKind.Array);
        var count = array.GetArrayLength();
        // Checked before anything is allocated or triangulated, so the cost of a large file stops
        // here.
        if (count < MinPolygonVertices || count > MaxPolygonVertices)
        {
            throw fields.Error(path, $"has {count} vertices; a polygon needs {MinPolygonVertices} to {MaxPolygonVertices}");
        }
        var vertices = new Vector2[count];
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (!TryReadVertex(item, out var vertex)) throw fields.Error($"{path}[{i}]", $"{item.GetRawText()} is not a vertex [x, y]");
            vertices[i++] = vertex;
        }
        // At least three vertices are certain at this point, so null can only mean a bad shape, as
        // the message says.
        var triangles = PolygonTriangulator.Triangulate(vertices)
            ?? throw fields.Error(path, "the polygon crosses itself or has no area");
        return new PolygonAttachment(name, x, y, rotation, color, vertices, triangles);
    }

    private static bool TryReadVertex(JsonElement item, out Vector2 vertex)
    {
        vertex = default;
        // The kind checks come first because GetArrayLength and TryGetSingle throw on an element
        // of another kind instead of returning false.
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != CoordinatesPerVertex) return false;
        if (item[0].ValueKind != JsonValueKind.Number || item[1].ValueKind != JsonValueKind.Number) return false;
        if (!item[0].TryGetSingle(out var x) || !item[1].TryGetSingle(out var y) || !float.IsFinite(x) || !float.IsFinite(y)) return false;
        vertex = new Vector2(x, y);
        return true;
    }

    private RegionAttachment ReadRegion(JsonFields fields, string name, float x, float y, float rotation, Vector4 color)
    {
        var textureName = fields.String("texture");
        // Missing textures matter only when a region is met; skeletons made of the other shapes
        // load without a lookup.
        if (textures is null) throw fields.Error(fields.FieldPath("texture"), $"\"{textureName}\" cannot be found: no textures were given to the reader");
        var texture = textures(textureName) ?? throw fields.Error(fields.FieldPath("texture"), $"no texture is named \"{textureName}\"");
        // Without a "region" object the whole texture is used. A given one must state its width
        // and height, while x and y fall back to 0.
        var region = new Rect(0, 0, texture.Width, texture.Height);
        if (fields.OptionalObject("region") is { } regionFields)
        {
            region = new Rect(regionFields.NotNegative("x", 0), regionFields.NotNegative("y", 0), regionFields.Positive("width"), regionFields.Positive("height"));
            regionFields.EnsureNoOtherFields();
            // Touching the far edge is allowed: in a texture 128 wide, x 100 with width 28 passes
            // and width 29 fails.
            if (region.XMax > texture.Width || region.YMax > texture.Height)
            {
                throw fields.Error(fields.FieldPath("region"), $"{region.Width}x{region.Height} at ({region.X}, {region.Y}) lies outside the {texture.Width}x{texture.Height} texture \"{textureName}\"");
            }
        }
        // The drawn size falls back to the source size, one pixel per texel before scaling.
        // Presence is tested first because Positive treats the field as required.
        var width = fields.Optional("width", JsonValueKind.Number) is null ? region.Width : fields.Positive("width");
        var height = fields.Optional("height", JsonValueKind.Number) is null ? region.Height : fields.Positive("height");
        return new RegionAttachment(name, x, y, rotation, color, texture, region, width, height);
    }
}
