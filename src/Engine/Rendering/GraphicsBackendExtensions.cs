namespace Engine;

/// <summary>Drawing of engine textures through any backend; uploads pixels that changed since the last draw.</summary>
public static class GraphicsBackendExtensions
{
    /// <summary>Draws part of a texture into a destination rectangle, rotated about its centre and tinted.</summary>
    public static void DrawTexture(this IGraphicsBackend backend, Texture2D texture, Rect source, Rect destination, float rotation, Color tint) =>
        backend.DrawTexture(texture.Upload(backend), source, destination, rotation, tint);

    /// <summary>Draws the whole texture stretched into <paramref name="destination"/>.</summary>
    public static void DrawTexture(this IGraphicsBackend backend, Texture2D texture, Rect destination) =>
        backend.DrawTexture(texture.Upload(backend), new Rect(0, 0, texture.Width, texture.Height), destination, 0, Color.White);

    /// <summary>Draws the whole render texture stretched into <paramref name="destination"/>.</summary>
    public static void DrawTexture(this IGraphicsBackend backend, RenderTexture texture, Rect destination) =>
        backend.DrawRenderTarget(texture.Handle, new Rect(0, 0, texture.Width, texture.Height), destination, 0, Color.White);
}
