namespace Deadwave.Game;

/// <summary>
/// Gives the HUD's crosshair the player's shape, size and colour: the sprite of the chosen shape, the size
/// the scene gave it scaled by the size setting, and the chosen colour (the reticle is drawn white).
/// </summary>
[RequiresComponent(typeof(Image))]
public sealed class CrosshairSetting : Behaviour
{
    /// <summary>The sprites of <see cref="SettingKeys.CrosshairShapes"/>, in order.</summary>
    public static readonly string[] Sprites = ["crosshair", "crosshair_cross", "crosshair_dot", "crosshair_circle"];

    /// <summary>The colours of <see cref="SettingKeys.CrosshairColours"/>, in order.</summary>
    public static readonly Color[] Colours =
    [
        Color.White, new(0.35f, 1f, 0.35f, 1f), new(1f, 0.3f, 0.25f, 1f), new(1f, 0.9f, 0.25f, 1f), new(0.3f, 0.95f, 1f, 1f),
    ];

    private Vector2 baseSize;
    private int shownShape = -1;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is RectTransform rt) baseSize = rt.SizeDelta;
    }

    protected override void LateUpdate()
    {
        PlayerSettings s = PlayerSettings.Current;
        Image? image = GetComponent<Image>();
        if (image == null) return;
        int shape = s.Choice(SettingKeys.CrosshairShape);
        if (shape != shownShape && SpriteLibrary.Get(Sprites[shape]) is Sprite sprite)
        {
            image.Sprite = sprite;
            shownShape = shape;
        }
        image.Color = Colours[s.Choice(SettingKeys.CrosshairColour)];
        if (GetComponent<RectTransform>() is RectTransform rt) rt.SizeDelta = baseSize * (s.Number(SettingKeys.CrosshairSize) / 100f);
    }
}
