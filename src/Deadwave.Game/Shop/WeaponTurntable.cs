namespace Deadwave.Game;

/// <summary>
/// Shows a weapon's model turning on its stand in a UI image: the picture of <see cref="WeaponPortraits"/> for the
/// current angle, changed as the angle passes each step. It turns in real time, so a paused or slowed game does
/// not stop it.
/// </summary>
[RequiresComponent(typeof(Image))]
public sealed class WeaponTurntable : Behaviour
{
    public WeaponLook Weapon = WeaponLook.Mp5;

    /// <summary>Degrees a second; 0 keeps the weapon still at <see cref="startAngle"/>.</summary>
    public float turnSpeed = 40f;

    /// <summary>The angle it starts from (90: the barrel points right).</summary>
    public float startAngle = 90f;

    public int pictureWidth = 320;
    public int pictureHeight = 160;

    private Image? image;
    private int shownStep = int.MinValue;
    private float angle;

    protected override void OnEnable()
    {
        image ??= GetComponent<Image>();
        angle = startAngle;
        shownStep = int.MinValue;
        Show();
    }

    protected override void Update()
    {
        angle += turnSpeed * Time.UnscaledDeltaTime;
        Show();
    }

    private void Show()
    {
        int step = (int)MathF.Floor(angle / WeaponPortraits.StepDegrees);
        if (step == shownStep || !image.Exists()) return;
        shownStep = step;
        image.Sprite = WeaponPortraits.Turned(Weapon, step, pictureWidth, pictureHeight);
    }
}
