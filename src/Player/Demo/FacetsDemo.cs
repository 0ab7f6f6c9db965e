using Engine;
using Facets;
using Kestrel.Launcher;

namespace Player.Demo;

/// <summary>
/// Builds the UI toolkit's demo screen from the package "Facets/Demo" on a 1920 × 1080 design: buttons, a modal
/// window, a virtual list of 100 items, a progress bar that fills, rich text whose links are logged, and the kestrel.
/// </summary>
public sealed class FacetsDemo : EngineBehaviour
{
    private const string PackagePath = "Facets/Demo";
    private const string PackageName = "Demo";
    private const int DesignWidth = 1920;
    private const int DesignHeight = 1080;
    private const int ListItemCount = 100;
    private const float FillSeconds = 2f;
    private const string Entrance = "idle-ruchang";
    private const string IdleLoop = "idle-daiji";

    /// <summary>The package's language branch, "zh" or "en"; empty follows the launcher's language, that is the
    /// system's (or --language), as the launcher's windows do.</summary>
    public string branch = "";

    /// <summary>The mist behind the panels; the screen around the design area has it too.</summary>
    public Color background = Color.FromHex("#EEF2F7");

    public Color linkColour = Color.FromHex("#2563EB");

    public Color modalLayerColour = Color.FromHex("#1F293799");

    private FacetsDemoWindow? _window;

    private void Start()
    {
        Graphics.ClearColor = background;
        if (branch.Length == 0) branch = LoginLanguage.GetUIBranch();
        UIPackage.branch = branch;
        UIConfig.linkColor = linkColour;
        UIConfig.modalLayerColor = modalLayerColour;
        GRoot.inst.SetContentScaleFactor(DesignWidth, DesignHeight);
        UIPackage.AddPackage(PackagePath);

        var screen = UIPackage.CreateObject(PackageName, "Main")!.asCom!;
        GRoot.inst.AddChild(screen);
        // The design stays in the middle when the window's shape differs from 16:9.
        screen.Center();
        screen.AddRelation(RelationType.Center);
        screen.AddRelation(RelationType.Middle);

        WireCharacter(screen.GetChild("chara")!.asLoader3D!, screen.GetChild("replayBtn")!);
        WireControls(screen);
        FillList(screen.GetChild("list")!.asList!);
    }

    private void OnDestroy() => _window?.Dispose();

    private static void WireCharacter(GLoader3D chara, GObject replay)
    {
        PlayEntrance(chara);
        replay.onClick.Add(() => PlayEntrance(chara));
    }

    /// <summary>The entrance once, then the idle loop right after it, switching without a cross-fade.</summary>
    private static void PlayEntrance(GLoader3D chara)
    {
        var state = chara.spineAnimation!.State;
        state.Data.DefaultMix = 0;
        state.SetAnimation(0, Entrance, loop: false);
        state.AddAnimation(0, IdleLoop, loop: true, delay: 0);
    }

    private void WireControls(GComponent screen)
    {
        screen.GetChild("openBtn")!.onClick.Add(() => (_window ??= new FacetsDemoWindow()).Show());

        var progress = screen.GetChild("progress")!.asProgress!;
        screen.GetChild("fillBtn")!.onClick.Add(() =>
        {
            progress.value = 0;
            progress.TweenValue(progress.max, FillSeconds);
        });

        var linkLog = screen.GetChild("linkLog")!;
        var englishLog = branch == "en";
        screen.GetChild("terms")!.onClickLink.Add(context =>
        {
            EngineLog.Log($"Facets demo: link clicked, data \"{context.data}\"");
            linkLog.text = englishLog ? $"Link clicked: {context.data}" : $"点击了链接：{context.data}";
        });
    }

    private void FillList(GList list)
    {
        var format = branch == "en" ? "Item {0}" : "第 {0} 项";
        list.SetVirtual();
        list.itemRenderer = (index, item) => item.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, index + 1);
        list.numItems = ListItemCount;
    }
}
