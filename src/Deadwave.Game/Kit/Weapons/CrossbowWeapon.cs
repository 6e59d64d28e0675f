using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The crossbow: one bolt loaded at a time. "Fire1" looses it — a copy of <see cref="arrowTemplate"/> (an
/// object with an <see cref="ArrowProjectile"/>) flies from the muzzle along the view — and the next bolt is
/// loaded from the spare ammunition after <see cref="reloadTime"/>. Silent unless the weapon says otherwise.
/// </summary>
public sealed class CrossbowWeapon : KitWeapon
{
    public SceneObject? arrowTemplate;

    public float arrowSpeed = 50f;

    /// <summary>Damage of a bolt; overrides the template's.</summary>
    public float damage = 80f;

    public float reloadTime = 1.2f;
    public AudioClip? reloadSound;

    [Transient] public bool loaded = true;

    private bool reportedMissingTemplate;

    [Transient] public override string MagazineReadout => loaded ? "1" : "0";

    protected override void OnEnable()
    {
        // A reload cut short by putting the crossbow away finishes when it is taken out again.
        if (!loaded && weapon is { ammo: > 0 }) StartRoutine(Reloading());
    }

    protected override void Update()
    {
        if (weapon == null || !ControlsLive || !loaded) return;
        if (PlayInput.GetButtonDown(InputNames.Fire1)) Fire();
    }

    /// <summary>Looses the loaded bolt.</summary>
    public void Fire()
    {
        if (weapon == null || !loaded) return;
        if (arrowTemplate == null)
        {
            if (!reportedMissingTemplate) Log.Error($"CrossbowWeapon on {SceneObject.Path} has no arrow template; it cannot shoot.", this);
            reportedMissingTemplate = true;
            return;
        }
        Transform aim = Aim;
        Vector3 start = Muzzle is { } tip ? tip.Position : aim.Position + aim.Forward * 0.5f;
        SceneObject copy = SceneObject.Instantiate(arrowTemplate, start, Quaternion.LookRotation(aim.Forward));
        if (copy.GetComponent<ArrowProjectile>() is not { } arrow)
        {
            Log.Error($"CrossbowWeapon on {SceneObject.Path}: the arrow template {arrowTemplate.Name} has no ArrowProjectile.", this);
            SceneObject.Destroy(copy);
            return;
        }
        arrow.damage = damage;
        arrow.Launch(aim.Forward * arrowSpeed, Attacker);
        loaded = false;
        weapon.lastShotTime = Time.time;
        ShowShot();
        if (weapon.ammo > 0) StartRoutine(Reloading());
    }

    private IEnumerator Reloading()
    {
        yield return new WaitForSeconds(reloadTime);
        if (loaded || weapon is not { ammo: > 0 }) yield break;
        weapon.ammo--;
        loaded = true;
        PlaySound(reloadSound);
    }
}
