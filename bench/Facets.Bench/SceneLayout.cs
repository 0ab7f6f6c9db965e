using Engine;

namespace Facets.Bench;

/// <summary>Where the bench's objects sit and what they are: panels in a grid, each a grid of small objects.</summary>
public static class SceneLayout
{
    public const int ScreenWidth = 1920;
    public const int ScreenHeight = 1080;
    public const int PanelColumns = 8;
    public const int PanelRows = 5;
    public const int CellColumns = 5;
    public const int CellRows = 10;
    public const float CellWidth = 48;
    public const float CellHeight = 21;
    public const float FontSize = 14;
    public const float LineSize = 1;
    public const float Corner = 4;
    public const int ImageSize = 16;

    public const int Panels = PanelColumns * PanelRows;
    public const int ObjectsPerPanel = CellColumns * CellRows;
    public const int Objects = Panels * ObjectsPerPanel;

    public static readonly Color Fill = Color.FromHex("#2060C0");
    public static readonly Color Line = Color.White;
    public static readonly Color TextColor = Color.FromHex("#F0F0F0");

    public static float PanelWidth => CellColumns * CellWidth;

    public static float PanelHeight => CellRows * CellHeight;

    /// <summary>Kinds in turn: text, rectangle with line, rounded rectangle with line, ellipse, image.</summary>
    public static ObjectKind KindOf(int index) => (ObjectKind)(index % 5);

    public static (float X, float Y) PanelPosition(int panel) => (panel % PanelColumns * PanelWidth, panel / PanelColumns * PanelHeight);

    public static Rect CellRect(int indexInPanel) =>
        new(indexInPanel % CellColumns * CellWidth, indexInPanel / CellColumns * CellHeight, CellWidth - 2, CellHeight - 2);

    public static string TextOf(int index) => $"#{index}";
}
