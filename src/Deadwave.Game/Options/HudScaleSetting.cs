namespace Deadwave.Game;

/// <summary>
/// Scales a HUD canvas by the player's HUD scale: the canvas's reference resolution shrinks as the scale
/// grows, so every widget of it is drawn larger (or smaller) around its anchors. While one of its
/// <see cref="panels"/> (pause, results) is shown the canvas is drawn at its own size, so they always fit.
/// </summary>
[RequiresComponent(typeof(Canvas))]
public sealed class HudScaleSetting : Behaviour
{
    public List<SceneObject> panels = [];

    private Vector2 baseResolution;

    protected override void Awake()
    {
        if (GetComponent<Canvas>() is Canvas c) baseResolution = c.ReferenceResolution;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        float scale = panels.Any(p => p.Exists() && p.ActiveInHierarchy) ? 1f : PlayerSettings.Current.Number(SettingKeys.HudScale) / 100f;
        if (GetComponent<Canvas>() is Canvas c) c.ReferenceResolution = baseResolution / scale;
    }
}
