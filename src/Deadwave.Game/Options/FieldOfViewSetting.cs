namespace Deadwave.Game;

/// <summary>
/// Gives the player's camera the field of view of the Options screen. The setting is the horizontal angle
/// across a 16:9 picture (what players compare between games); the camera takes the vertical angle that
/// makes it, so a wider or narrower window shows more or less at the sides rather than stretching.
/// </summary>
[RequiresComponent(typeof(Camera))]
public sealed class FieldOfViewSetting : Behaviour
{
    private Camera? view;

    /// <summary>The vertical angle (degrees) that spans <paramref name="horizontalDegrees"/> across a 16:9 picture.</summary>
    public static float VerticalAt16By9(float horizontalDegrees) =>
        2f * MathF.Atan(MathF.Tan(horizontalDegrees * Mathf.Deg2Rad * 0.5f) * 9f / 16f) * Mathf.Rad2Deg;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        view ??= GetComponent<Camera>();
        if (view != null) view.FieldOfView = VerticalAt16By9(PlayerSettings.Current.Number(SettingKeys.FieldOfView));
    }
}
