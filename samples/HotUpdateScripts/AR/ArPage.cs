using System;
using System.Globalization;
using System.IO;
using System.Linq;
using Engine;
using Facets;
using Kestrel;
using Kestrel.AR;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;
using Kestrel.Update;
using Sdk.Arcus;

namespace HotUpdateScripts.AR;

/// <summary>
/// The game's AR screen: loads the AR scene from the bundles over the game, gives the plane finder its reticle and
/// lays the UI toolkit's overlay over the camera view (only its controls catch touches, so a tap elsewhere reaches the
/// floor): what to do next in the player's words, from the tracking status and the surface indicator; the three
/// placement modes; reset; a photo of the view with the overlay, saying where it went; and the way back, which
/// unloads the scene. A click on the placed dice rolls it.
/// </summary>
public sealed class ArPage : Window
{
    /// <summary>The overlay's UI package, found through the asset loader's "Facets" search path.</summary>
    public const string PackageName = "Ar";

    private const string ComponentName = "ArWindow";
    private const string SceneAsset = "AR.engine";
    private const float ToastSeconds = 4f;
    private const string TexturesFolder = "Assets/HotUpdateResources/AR/Textures/";
    private static readonly string[] FaceTextures = ["pips_cream.png", "pips_coral.png", "pips_mint.png", "pips_sky.png"];

    // The buttons and the table keys of their titles.
    private static readonly (string Button, string Key)[] Titles =
    [
        ("backBtn", "common.back"), ("resetBtn", "ar.reset"), ("groundBtn", "ar.ground"), ("midAirBtn", "ar.mid_air"),
        ("placementBtn", "ar.placement_mode"), ("shotBtn", "ar.shot"),
    ];

    private static ArPage? _inst;

    private SceneAssetRequest? _scene;
    private AssetRequest[] _textures = [];
    private Action? _closed;
    private GTextField? _guide;
    private GTextField? _toast;
    private GObject? _toastBack;
    private string? _guideKey;
    private float _toastLeft;
    private bool _placed;
    private bool _notSupported;

    /// <summary>The open page, or null.</summary>
    public static ArPage? inst => _inst;

    /// <summary>Loads the AR scene and shows the overlay; <paramref name="closed"/> runs when the player goes back.</summary>
    public static void Open(Action closed)
    {
        if (_inst is not null) return;
        UIUtil.AddPackage(PackageName);
        _inst = new ArPage { _closed = closed };
        // The scene's objects are made before their first frame, so the plane manager hears the page's handlers
        // before the tracker reports anything.
        SceneManager.SceneLoaded += _inst.OnSceneLoaded;
        _inst._scene = Assets.LoadSceneAsync(SceneAsset, additive: true);
        _inst.Show();
        Log.Print("AR page opened");
    }

    public override void OnInit()
    {
        contentPane = UIPackage.CreateObject(PackageName, ComponentName)!.asCom;
        // Only the controls take touches; the rest of the screen is the camera view's.
        opaque = false;
        MakeFullScreen();
        GRoot.inst.onSizeChanged.Add(MakeFullScreen);
        _guide = contentPane!.GetChild("guide")!.asTextField;
        _toast = contentPane.GetChild("toast")!.asTextField;
        _toastBack = contentPane.GetChild("toastBack");
        foreach (var (button, key) in Titles) contentPane.GetChild(button)!.text = Text(key);
        contentPane.GetChild("backBtn")!.onClick.Add(Close);
        contentPane.GetChild("resetBtn")!.onClick.Add(OnReset);
        contentPane.GetChild("shotBtn")!.onClick.Add(OnScreenshot);
        contentPane.GetChild("groundBtn")!.onClick.Add(() => ChooseMode(PlaneManager.PlaneMode.GROUND));
        contentPane.GetChild("midAirBtn")!.onClick.Add(() => ChooseMode(PlaneManager.PlaneMode.MIDAIR));
        contentPane.GetChild("placementBtn")!.onClick.Add(() => ChooseMode(PlaneManager.PlaneMode.PLACEMENT));
        foreach (var name in new[] { "groundBtn", "midAirBtn", "placementBtn" }) contentPane.GetChild(name)!.asButton!.changeStateOnClick = false;
        ShowMode(PlaneManager.PlaneMode.GROUND);
        Toast(null);
        Guide("ar.scan");
    }

    public override void OnUpdate()
    {
        if (_toastLeft > 0)
        {
            _toastLeft -= Time.DeltaTime;
            if (_toastLeft <= 0) Toast(null);
        }
        if (PlaneManager.inst is { } manager) Guide(GuideKey(manager));
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (PlaneManager.inst is not { } manager) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        manager.onSet = OnPlaced;
        manager.onNotSupport = OnNotSupported;
        if (manager.planeFinder?.PlaneIndicator?.Transform.Find("Reticle")?.SceneObject.GetComponent<MeshFilter>() is { } reticle)
            reticle.Mesh = Reticle.Build();
        _textures = FaceTextures.Select(name => Assets.LoadAsset(TexturesFolder + name, typeof(Texture2D))).OfType<AssetRequest>().ToArray();
        if (SceneObject.Find("Dice") is { } dice)
        {
            var roller = dice.AddComponent<DiceRoller>();
            roller.Setup(_textures.Select(t => t.asset).OfType<Texture2D>().ToArray());
            roller.Rolled = number => Toast(Text("ar.rolled", number));
        }
        Log.Print("AR scene ready");
    }

    // What the player should do next: tracking problems first, then the mode's own hint, then the toy's.
    private string GuideKey(PlaneManager manager)
    {
        if (_notSupported) return "ar.not_supported";
        if (ArcusController.Instance.IsPaused) return "ar.paused";
        switch (PlaneManager.StatusInfoCached)
        {
            case TrackingStatusInfo.Relocalizing: return "ar.relocalizing";
            case TrackingStatusInfo.ExcessiveMotion: return "ar.excessive_motion";
            case TrackingStatusInfo.InsufficientLight: return "ar.insufficient_light";
            case TrackingStatusInfo.InsufficientFeatures: return "ar.insufficient_features";
        }
        switch (PlaneManager.CurrentPlaneMode)
        {
            case PlaneManager.PlaneMode.MIDAIR: return "ar.midair";
            case PlaneManager.PlaneMode.PLACEMENT: return "ar.placement";
        }
        if (!manager.SurfaceIndicatorVisibilityConditionsMet) return _placed ? "ar.placed" : "ar.scan";
        if (!PlaneManager.TrackingStatusIsTrackedAndNormal) return "ar.hold";
        return _placed ? "ar.placed" : "ar.tap";
    }

    private void Guide(string key)
    {
        if (key == _guideKey) return;
        _guideKey = key;
        _guide!.text = Text(key);
        Log.Print("AR guide: " + key);
    }

    private void Toast(string? text)
    {
        _toast!.text = text ?? "";
        _toast.visible = _toastBack!.visible = text is not null;
        _toastLeft = text is null ? 0 : ToastSeconds;
    }

    private void OnPlaced()
    {
        _placed = true;
        Toast(Text("ar.placed_toast"));
        Log.Print("AR toy placed");
    }

    private void OnNotSupported()
    {
        _notSupported = true;
        Log.Print("AR not supported on this device");
    }

    private void ChooseMode(PlaneManager.PlaneMode mode)
    {
        if (PlaneManager.inst is not { } manager) return;
        manager.SetGroundMode(mode == PlaneManager.PlaneMode.GROUND);
        manager.SetMidAirMode(mode == PlaneManager.PlaneMode.MIDAIR);
        manager.SetPlacementMode(mode == PlaneManager.PlaneMode.PLACEMENT);
        ShowMode(mode);
        Log.Print("AR mode: " + mode);
    }

    private void ShowMode(PlaneManager.PlaneMode mode)
    {
        contentPane!.GetChild("groundBtn")!.asButton!.selected = mode == PlaneManager.PlaneMode.GROUND;
        contentPane.GetChild("midAirBtn")!.asButton!.selected = mode == PlaneManager.PlaneMode.MIDAIR;
        contentPane.GetChild("placementBtn")!.asButton!.selected = mode == PlaneManager.PlaneMode.PLACEMENT;
    }

    private void OnReset()
    {
        if (PlaneManager.inst is not { } manager) return;
        manager.ResetTrackers();
        manager.ResetScene();
        _placed = false;
        Toast(Text("ar.reset_done"));
    }

    // The plane manager saves the picture under the time it was taken; the newest file in its folder is this one.
    private void OnScreenshot()
    {
        if (PlaneManager.inst is not { } manager) return;
        var started = DateTime.UtcNow.AddSeconds(-1);
        manager.SaveScreenShot();
        var folder = manager.ScreenshotPath();
        var saved = Directory.Exists(folder)
            ? new DirectoryInfo(folder).GetFiles("ar_*.jpg").Where(f => f.LastWriteTimeUtc >= started).OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()
            : null;
        if (saved is null)
        {
            Toast(Text("ar.not_saved"));
            Log.Print("AR photo not saved");
            return;
        }
        Toast(Text("ar.saved", saved.FullName));
        Log.Print("AR photo saved: " + saved.FullName);
    }

    private void Close()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        GRoot.inst.onSizeChanged.Remove(MakeFullScreen);
        Hide();
        foreach (var texture in _textures) Assets.UnloadAsset(texture);
        Assets.UnloadScene(_scene);
        Assets.RemoveUnusedAssets();
        _inst = null;
        Dispose();
        Log.Print("AR page closed");
        _closed?.Invoke();
    }

    private static string Text(string key, params object[] arguments) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetString(key), arguments);
}
