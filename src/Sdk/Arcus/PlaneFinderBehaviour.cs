using System.Numerics;
using Engine;

namespace Sdk.Arcus;

/// <summary>
/// Finds the floor under the screen: while enabled and the session can hit-test, in automatic mode it tests the
/// screen centre every frame, moves the plane indicator there and raises <see cref="OnAutomaticHitTest"/> when the
/// floor is hit; in any mode a tap (a touch released close to where it began) raises
/// <see cref="OnInteractiveHitTest"/> with the hit under it, or with null when the tap missed the floor. Rays come
/// from the AR camera. Main thread only.
/// </summary>
public sealed class PlaneFinderBehaviour : EngineBehaviour
{
    /// <summary>Farthest a touch may travel, in pixels, and still count as a tap.</summary>
    public const float TapSlop = 12f;

    // Scenes set these fields by name.
#pragma warning disable IDE1006
    [SerializeField] private HitTestMode hitTestMode = HitTestMode.Automatic;
    [SerializeField] private SceneObject? planeIndicator;
    [SerializeField] private ContentPositioningBehaviour? contentPositioningBehaviour;
    [SerializeField] private EngineEvent<HitTestResult?> onAutomaticHitTest = new();
    [SerializeField] private EngineEvent<HitTestResult?> onInteractiveHitTest = new();
#pragma warning restore IDE1006

    private Vector2? _touchStart;

    public HitTestMode HitTestMode
    {
        get => hitTestMode;
        set => hitTestMode = value;
    }

    /// <summary>The object that marks the floor under the screen centre.</summary>
    public SceneObject? PlaneIndicator
    {
        get => planeIndicator;
        set => planeIndicator = value;
    }

    /// <summary>The behaviour that places content at this finder's hits.</summary>
    public ContentPositioningBehaviour? ContentPositioningBehaviour
    {
        get => contentPositioningBehaviour;
        set => contentPositioningBehaviour = value;
    }

    /// <summary>Raised in each frame whose automatic hit test finds the floor.</summary>
    public EngineEvent<HitTestResult?> OnAutomaticHitTest => onAutomaticHitTest;

    /// <summary>Raised for each tap, with null when it missed the floor.</summary>
    public EngineEvent<HitTestResult?> OnInteractiveHitTest => onInteractiveHitTest;

    /// <summary>The floor under a screen point (pixels from the bottom-left), or null.</summary>
    public static HitTestResult? HitTest(Vector2 screenPoint)
    {
        if (ArcusRuntime.Session is not { } session || ArcusCamera.Current?.Camera is not { } camera) return null;
        return session.HitTest(camera.ScreenPointToRay(screenPoint));
    }

    /// <summary>An interactive hit test at <paramref name="screenPoint"/>, as a tap there does.</summary>
    public void PerformHitTest(Vector2 screenPoint) => onInteractiveHitTest.Invoke(HitTest(screenPoint));

    private void Update()
    {
        if (ArcusRuntime.Session is not { IsRunning: true } session || session.Controller.IsPaused) return;
        if (hitTestMode == HitTestMode.Automatic && ArcusCamera.Current?.Camera is { } camera
            && HitTest(new Vector2(camera.PixelRect.X + camera.PixelRect.Width / 2, camera.PixelRect.Y + camera.PixelRect.Height / 2)) is { } hit)
        {
            if (planeIndicator)
            {
                planeIndicator!.Transform.Position = hit.Position;
                planeIndicator.Transform.Rotation = hit.Rotation;
            }
            onAutomaticHitTest.Invoke(hit);
        }
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began) _touchStart = touch.Position;
            else if (touch.Phase == TouchPhase.Ended && _touchStart is { } start)
            {
                _touchStart = null;
                if (Vector2.Distance(start, touch.Position) <= TapSlop) PerformHitTest(touch.Position);
            }
        }
    }

    private void OnDisable() => _touchStart = null;
}
