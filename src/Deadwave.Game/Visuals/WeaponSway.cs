namespace Deadwave.Game;

/// <summary>
/// Moves a first-person weapon model: a bob while its holder walks (from how fast the parent moves over
/// the ground), and on <see cref="Fired"/> a kick back and up that springs home, with the muzzle flash
/// (the "Muzzle Flash" object below it, or <see cref="Flash"/>) shown for <see cref="FlashSeconds"/> at a
/// random roll. Put it on the model's root; it moves the root around the place it starts at.
/// </summary>
public sealed class WeaponSway : Behaviour
{
    /// <summary>Bob size in metres at walking speed.</summary>
    public float BobAmount = 0.01f;

    /// <summary>Bob cycles per metre walked.</summary>
    public float BobPerMetre = 0.9f;

    /// <summary>How far a shot pushes the weapon back, metres, and tips the muzzle up, degrees.</summary>
    public float KickBack = 0.045f;
    public float KickPitch = 5f;

    /// <summary>How quickly the kick settles, per second.</summary>
    public float KickRecovery = 14f;

    public float FlashSeconds = 0.05f;
    public SceneObject? Flash;

    [Transient] public float Kick { get; private set; }
    [Transient] public bool FlashVisible => Flash.Exists() && Flash!.ActiveSelf;

    private Vector3 restPosition;
    private Quaternion restRotation;
    private Vector3 lastParentPosition;
    private float bobPhase, bobWeight, flashLeft, kickYaw;
    private SynthNoise noise = new(77);

    protected override void Awake()
    {
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        lastParentPosition = ParentPosition;
        if (!Flash.Exists())
        {
            foreach (SceneObject o in SceneObject.EnumerateTree())
                if (o.Name == WeaponModels.FlashName) Flash = o;
        }
    }

    private Vector3 ParentPosition => Transform.Parent?.Position ?? Transform.Position;

    /// <summary>A shot: kicks the weapon (scaled by <paramref name="strength"/>) and shows the flash.</summary>
    public void Fired(float strength = 1f)
    {
        Kick = Math.Min(1.5f, Kick + strength);
        kickYaw = noise.Range(-1f, 1f);
        if (Flash.Exists())
        {
            Flash!.SetActive(true);
            Flash.Transform.LocalRotation = Quaternion.Euler(0f, 0f, noise.Range(0f, 360f));
            flashLeft = FlashSeconds;
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        Vector3 parent = ParentPosition;
        float moved = (parent - lastParentPosition).Horizontal.Length();
        lastParentPosition = parent;
        float speed = dt > 0f ? moved / dt : 0f;
        bobPhase = (bobPhase + moved * BobPerMetre) % 1f;
        bobWeight += (Math.Min(speed / 4f, 1.75f) - bobWeight) * Math.Min(1f, dt * 6f);

        float angle = bobPhase * MathF.Tau;
        // The player's view bob setting scales the walk's bob (0 holds the weapon still).
        float bobScale = PlayerSettings.Current.Number(SettingKeys.ViewBob) / 100f;
        var bob = new Vector3(MathF.Sin(angle) * BobAmount, -MathF.Abs(MathF.Cos(angle)) * BobAmount * 0.8f, 0f) * (bobWeight * bobScale);
        Kick *= MathF.Exp(-KickRecovery * dt);
        Transform.LocalPosition = restPosition + bob + new Vector3(0f, 0f, -KickBack * Kick);
        Transform.LocalRotation = restRotation * Quaternion.Euler(-KickPitch * Kick, kickYaw * KickPitch * 0.2f * Kick, bob.X * 60f);

        if (flashLeft > 0f)
        {
            flashLeft -= dt;
            if (flashLeft <= 0f && Flash.Exists()) Flash!.SetActive(false);
        }
    }
}
