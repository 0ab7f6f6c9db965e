using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the world as seen from its object, looking along the object's +z with +y up. Cameras draw in the render
/// layer <see cref="RenderLayers.Cameras"/>, before both UIs: those with a target texture first, then the others by
/// <see cref="Depth"/> (lower first). Screen points are pixels from the bottom-left, y up; viewport points are 0..1
/// of the camera's rectangle; the z of both is the distance in front of the camera. The camera's object hears
/// "OnPreCull", "OnPreRender" and "OnPostRender" each time it draws.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The smallest near-plane distance, orthographic size and near-to-far depth drawing uses.</summary>
    public const float MinimumClipDistance = 0.01f;

    /// <summary>The tag of the camera <see cref="Main"/> returns.</summary>
    public const string MainCameraTag = "MainCamera";

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private bool orthographic;
    [SerializeField] private float fieldOfView = 60;
    [SerializeField] private float orthographicSize = 5;
    [SerializeField] private float nearClipPlane = 0.3f;
    [SerializeField] private float farClipPlane = 1000;
    [SerializeField] private CameraClearFlags clearFlags;
    [SerializeField] private Color backgroundColor = new(49, 77, 121);
    [SerializeField] private int cullingMask = -1;
    [SerializeField] private float depth;
    [SerializeField] private Vector4 rect = new(0, 0, 1, 1);
#pragma warning restore IDE1006

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => WorldRegistry.Cameras.Find(c => c.CompareTag(MainCameraTag));

    /// <summary>The enabled cameras.</summary>
    public static Camera[] AllCameras => [.. WorldRegistry.Cameras];

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Vertical field of view in degrees (perspective), kept within 1..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1, 179);
    }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>Bit n set: the camera draws objects of layer n.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>Order among cameras drawing to the screen: lower depths draw first, under higher ones.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>The part of the target the camera draws into, as fractions from the bottom-left (x, y, width, height).</summary>
    public Rect Rect
    {
        get => new(rect.X, rect.Y, rect.Z, rect.W);
        set => rect = new Vector4(value.X, value.Y, value.Width, value.Height);
    }

    /// <summary>Draws into this texture instead of the screen when set.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The camera's rectangle in pixels of its target, from the bottom-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var (width, height) = TargetSize();
            float x0 = Math.Clamp(rect.X, 0, 1), y0 = Math.Clamp(rect.Y, 0, 1);
            float x1 = Math.Clamp(rect.X + rect.Z, 0, 1), y1 = Math.Clamp(rect.Y + rect.W, 0, 1);
            return new Rect(x0 * width, y0 * height, MathF.Max(0, x1 - x0) * width, MathF.Max(0, y1 - y0) * height);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of the camera's rectangle (1 while it has no size).</summary>
    public float Aspect
    {
        get
        {
            var pixels = PixelRect;
            return pixels.Width > 0 && pixels.Height > 0 ? pixels.Width / pixels.Height : 1;
        }
    }

    /// <summary>World to the camera's space (x right, y up, z forward), row vectors.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view)
            ? view : Matrix4x4.Identity;

    /// <summary>Camera space to clip space (x, y, z from −1 to 1 after the divide; z −1 at the near plane), row vectors.
    /// The near plane is at least <see cref="MinimumClipDistance"/> away and the far plane beyond it, whatever was set.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = MathF.Max(MinimumClipDistance, nearClipPlane);
            var far = MathF.Max(near + MinimumClipDistance, farClipPlane);
            var aspect = Aspect;
            if (orthographic)
            {
                var size = MathF.Max(MinimumClipDistance, MathF.Abs(orthographicSize));
                return new Matrix4x4(
                    1 / (size * aspect), 0, 0, 0,
                    0, 1 / size, 0, 0,
                    0, 0, 2 / (far - near), 0,
                    0, 0, -(far + near) / (far - near), 1);
            }
            var f = 1 / MathF.Tan(fieldOfView * MathF.PI / 360);
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2 * far * near / (far - near), 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(local, 1), ProjectionMatrix);
        var w = orthographic ? 1 : clip.W;
        if (w == 0) w = float.Epsilon;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfWidth, halfHeight) = HalfExtentAt(viewport.Z);
        var local = new Vector3((viewport.X * 2 - 1) * halfWidth, (viewport.Y * 2 - 1) * halfHeight, viewport.Z);
        return Vector3.Transform(local, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.X + viewport.X * pixels.Width, pixels.Y + viewport.Y * pixels.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pixels = PixelRect;
        return new Vector3(
            pixels.Width > 0 ? (screen.X - pixels.X) / pixels.Width : 0,
            pixels.Height > 0 ? (screen.Y - pixels.Y) / pixels.Height : 0,
            screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var onNear = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        return orthographic ? new Ray(onNear, Transform.Forward) : new Ray(onNear, onNear - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>Draws the camera now, into its target texture or the screen, with the running frame loop's backend.</summary>
    public void Render()
    {
        var backend = Graphics.Backend ?? throw new InvalidOperationException("The engine runs without a graphics backend, so cameras cannot draw.");
        CameraRendering.Render(this, backend);
    }

    private (float Width, float Height) HalfExtentAt(float distance)
    {
        if (orthographic) return (orthographicSize * Aspect, orthographicSize);
        var half = MathF.Tan(fieldOfView * MathF.PI / 360) * distance;
        return (half * Aspect, half);
    }

    /// <summary>The size of what the camera draws into: its texture, or the screen.</summary>
    internal (int Width, int Height) TargetSize()
    {
        if (TargetTexture is { } texture) return (texture.Width, texture.Height);
        if (Graphics.Backend is { } backend) return (backend.Width, backend.Height);
        return (Screen.Width, Screen.Height);
    }

    private void OnEnable() => WorldRegistry.Cameras.Add(this);

    private void OnDisable() => WorldRegistry.Cameras.Remove(this);
}
