namespace Deadwave.Game;

/// <summary>
/// Keeps the visuals gallery moving: every <see cref="Period"/> seconds the dying zombies fall anew, every
/// one-shot effect is fired again at its marker, and the weapons on show fire a shot.
/// </summary>
public sealed class GalleryPlayback : Behaviour
{
    public float Period = 3f;

    [Transient] public List<Animator> Dying = [];
    [Transient] public List<(EffectLook Look, Vector3 Position)> Effects = [];
    [Transient] public List<WeaponSway> Guns = [];

    private float clock;
    private bool revive;

    protected override void Start() => Fire();

    protected override void Update()
    {
        if (revive)
        {
            foreach (Animator a in Dying) if (a.Exists()) a.SetBool("death", true);
            revive = false;
        }
        clock += Time.DeltaTime;
        if (clock < Period) return;
        clock = 0f;
        // One frame standing up, so the rig leaves its death pose and falls again from the start.
        foreach (Animator a in Dying) if (a.Exists()) a.SetBool("death", false);
        revive = true;
        Fire();
    }

    private void Fire()
    {
        foreach ((EffectLook look, Vector3 position) in Effects)
        {
            EffectBuilder.Build(look, position, Quaternion.Euler(-70f, 0f, 0f));
        }
        foreach (WeaponSway gun in Guns) if (gun.Exists()) gun.Fired();
    }
}
