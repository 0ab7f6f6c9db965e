using Engine;

namespace Kestrel.AR;

/// <summary>
/// A fading copy of the player's sprite: when taken from the pool it takes the sprite and pose of the object tagged
/// "Player", then fades in a pale blue and returns to the pool (see <see cref="Afterimage"/>).
/// </summary>
public class ShadowSprite : Afterimage
{
    /// <summary>The tag of the object whose sprite is copied.</summary>
    public const string PlayerTag = "Player";

    // Found at each activation.
    public Transform? player;
    public SpriteRenderer? thisSprite;
    public SpriteRenderer? playerSprite;

    protected override void Show(Color tint)
    {
        if (thisSprite is not null) thisSprite.Color = tint;
    }

    private void OnEnable()
    {
        player = SceneObject.FindWithTag(PlayerTag)?.Transform
            ?? throw new InvalidOperationException($"{nameof(ShadowSprite)} on '{Name}': no active object is tagged \"{PlayerTag}\".");
        thisSprite = GetComponent<SpriteRenderer>();
        playerSprite = player.GetComponent<SpriteRenderer>();
        if (thisSprite is not null) thisSprite.Sprite = playerSprite?.Sprite;
        Transform.Position = player.Position;
        Transform.LocalScale = player.LocalScale;
        Transform.Rotation = player.Rotation;
        BeginFade();
    }
}
