using System.Numerics;

namespace Engine;

/// <summary>
/// Reads a material asset (".mat"): a JSON object with "shader" (a shader name; "Lit" when left out) and optional
/// "color" ("#RRGGBB" or "#RRGGBBAA"), "mainTexture" ({ "$asset": path }), "mainTextureScale" and
/// "mainTextureOffset" ([x, y]).
/// </summary>
internal static class MaterialFile
{
    public static Material Read(string name, byte[] bytes)
    {
        var settings = new Settings();
        using (var document = AssetJson.Parse($"Material '{name}'", bytes))
        {
            var reader = new SerializedValueReader(SceneManager.AssetResolver, null,
                (where, problem) => new InvalidDataException($"Material '{name}', {where}: {problem}."));
            reader.AssignFields(settings, document.RootElement, "fields");
        }
        var shader = Shader.Find(settings.shader)
            ?? throw new InvalidDataException($"Material '{name}', shader: there is no shader '{settings.shader}'.");
        return new Material(shader, name)
        {
            Color = settings.color,
            MainTexture = settings.mainTexture,
            MainTextureScale = settings.mainTextureScale,
            MainTextureOffset = settings.mainTextureOffset,
        };
    }

    // The file's fields, by their names in the file.
#pragma warning disable IDE1006, CA1812, CS0649
    private sealed class Settings
    {
        public string shader = Shader.Lit.Name;
        public Color color = Color.White;
        public Texture2D? mainTexture;
        public Vector2 mainTextureScale = Vector2.One;
        public Vector2 mainTextureOffset;
    }
#pragma warning restore IDE1006, CA1812, CS0649
}
