/*
 * Fills a new canvas with a fixed shop grid, so that a benchmark has a known load of images and
 * texts. Build makes two plain textures and two sprites that the cards share, sets up the grid,
 * then adds the cards under it. Its elements go through Add, which creates the object, parents it
 * and sizes it; Place and Label narrow that down to fixed-size elements and to texts. Build
 * returns nothing, and a second call adds a second canvas.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace EngineUi.Bench;

/// <summary>
/// A shop screen of 1,000 engine UI elements: 125 item cards in a grid, each a sliced background, an icon, a badge, a
/// coin, a sliced buy button, and the name, price and button label as texts (5 images and 3 texts a card).
/// </summary>
public static class ShopScreen
{
    public const int Cards = 125;
    /// <summary>
    /// Build does not read this count, so it has to be changed along with the elements created per
    /// card.
    /// </summary>
    public const int ElementsPerCard = 8;
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    private static readonly string[] Names = ["宝石", "Sword", "金币包", "Shield", "体力药水", "Bow", "礼包", "Helmet"];

    public static void Build()
    {
        var frame = Texture("frame", 16, new Color(90, 110, 150));
        var icon = Texture("icon", 32, new Color(220, 180, 60));
        var cardSprite = Sprite.Create(frame, new Rect(0, 0, 16, 16), new Vector4(4, 4, 4, 4));
        var iconSprite = Sprite.FromTexture(icon);

        var canvas = new SceneObject("Shop").AddComponent<Canvas>();
        var grid = Add<GridLayoutGroup>(canvas.Transform, "Grid", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        grid.CellSize = new Vector2(100, 62);
        grid.Spacing = new Vector2(4, 4);
        grid.Padding = new RectOffset(4, 4, 4, 4);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Twelve columns need 12 × 100 + 11 × 4 + 8 = 1252 units, within the 1280 of ScreenWidth;
        // 125 cards make ten full rows and one of five.
        grid.ConstraintCount = 12;
        for (var i = 0; i < Cards; i++)
        {
            var card = Add<Image>(grid.Transform, $"Card{i}", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 62));
            card.Sprite = cardSprite;
            card.Type = ImageType.Sliced;
            Place<Image>(card.Transform, "Icon", 4, 22, 36, 36).Sprite = iconSprite;
            Place<Image>(card.Transform, "Badge", 30, 48, 10, 10).Color = Color.Red;
            Place<Image>(card.Transform, "Coin", 44, 22, 12, 12).Sprite = iconSprite;
            var button = Place<Image>(card.Transform, "Buy", 60, 4, 36, 16);
            button.Sprite = cardSprite;
            button.Type = ImageType.Sliced;
            Label(card.Transform, "Name", 44, 40, 54, 18, Names[i % Names.Length], 12);
            // Prices run from 10 to 999 and depend on the index alone: card 27 gives 999 % 990 +
            // 10 = 19.
            Label(card.Transform, "Price", 58, 20, 40, 16, (i * 37 % 990 + 10).ToString(CultureInfo.InvariantCulture), 11);
            Label(button.Transform, "Label", 0, 0, 36, 16, "购买", 11).Alignment = TextAnchor.MiddleCenter;
        }
    }

    private static Text Label(Transform parent, string name, float x, float y, float width, float height, string content, int size)
    {
        var text = Place<Text>(parent, name, x, y, width, height);
        text.Content = content;
        text.FontSize = size;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Both anchors are zero, as is the pivot set in Add, so x and y are offsets from the parent's
    /// zero corner and the size does not depend on the parent's.
    /// </summary>
    private static T Place<T>(Transform parent, string name, float x, float y, float width, float height) where T : Component =>
        Add<T>(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    private static T Add<T>(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) where T : Component
    {
        // The rectangle is parented and sized before T is added, so T starts on an object that
        // already has its place.
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect.SceneObject.AddComponent<T>();
    }

    private static Texture2D Texture(string name, int size, Color color)
    {
        var pixels = new byte[size * size * Texture2D.BytesPerPixel];
        // Writes four channels a step, so the buffer length must be a multiple of four.
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (color.R, color.G, color.B, color.A);
        return new Texture2D(size, size, pixels, name);
    }
}
