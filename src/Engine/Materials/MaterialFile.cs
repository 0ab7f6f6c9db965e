using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads a material asset (".mat"): a JSON object with "shader" (a shader name; "Lit" when left out) and optional
/// "color" ("#RRGGBB" or "#RRGGBBAA"), "mainTextureScale" and "mainTextureOffset" ([x, y]), "floats" and "vectors"
/// (objects of named values). Textures are assets of their own and are given to materials in code.
/// </summary>
internal static class MaterialFile
{
    public static Material Read(string name, byte[] bytes)
    {
        var reader = new SerializedValueReader((_, _) => null, null, (where, problem) => new InvalidDataException($"Material '{name}', {where}: {problem}."));
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"Material '{name}' is not valid JSON: {exception.Message}", exception);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Material '{name}' must be a JSON object.");
            var shaderName = reader.GetString(root, "shader", "") ?? Shader.Lit.Name;
            var shader = Shader.Find(shaderName) ?? throw new InvalidDataException($"Material '{name}', shader: there is no shader '{shaderName}'.");
            var material = new Material(shader, name);
            if (root.TryGetProperty("color", out var color)) material.Color = (Color)reader.ReadValue(color, typeof(Color), "color")!;
            if (root.TryGetProperty("mainTextureScale", out var scale)) material.MainTextureScale = (Vector2)reader.ReadValue(scale, typeof(Vector2), "mainTextureScale")!;
            if (root.TryGetProperty("mainTextureOffset", out var offset)) material.MainTextureOffset = (Vector2)reader.ReadValue(offset, typeof(Vector2), "mainTextureOffset")!;
            if (root.TryGetProperty("floats", out var floats))
                foreach (var property in floats.EnumerateObject())
                    material.SetFloat(property.Name, (float)reader.ReadNumber(property.Value, typeof(float), "floats." + property.Name));
            if (root.TryGetProperty("vectors", out var vectors))
                foreach (var property in vectors.EnumerateObject())
                    material.SetVector(property.Name, (Vector4)reader.ReadValue(property.Value, typeof(Vector4), "vectors." + property.Name)!);
            return material;
        }
    }
}
