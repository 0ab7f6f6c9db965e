using System.Numerics;

namespace Engine.UI;

/// <summary>A texture drawn over the rectangle, a part of it chosen by <see cref="UvRect"/>; a plain colour without a texture.</summary>
public class RawImage : Graphic, ISceneChecked
{
    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private Texture2D? texture;
    [SerializeField] private Vector4 uvRect = new(0, 0, 1, 1);
#pragma warning restore IDE1006

    public Texture2D? Texture
    {
        get => texture;
        set => texture = value;
    }

    /// <summary>The part of the texture shown, as fractions of its size, origin at the top-left.</summary>
    public Rect UvRect
    {
        get => new(uvRect.X, uvRect.Y, uvRect.Z, uvRect.W);
        set => uvRect = new Vector4(value.X, value.Y, value.Width, value.Height);
    }

    internal override void DrawTo(IGraphicsBackend backend, Rect screenRect, float scale, float alpha)
    {
        var tint = Fade(Color, alpha);
        if (texture is null || texture.IsDisposed)
        {
            backend.FillRectangle(screenRect, tint);
            return;
        }
        var source = new Rect(uvRect.X * texture.Width, uvRect.Y * texture.Height, uvRect.Z * texture.Width, uvRect.W * texture.Height);
        backend.DrawTexture(texture, source, screenRect, 0, tint);
    }

    (string Field, string Problem)? ISceneChecked.FindProblem() =>
        float.IsFinite(uvRect.X) && float.IsFinite(uvRect.Y) && float.IsFinite(uvRect.Z) && float.IsFinite(uvRect.W)
            ? null
            : ("uvRect", $"{uvRect} is not four finite numbers");
}
