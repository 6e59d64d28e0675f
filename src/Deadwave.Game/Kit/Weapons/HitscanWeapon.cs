using System.Collections;
using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// A gun of the kit (MP5, AK47, shotgun, M4, ScarL): a magazine fed from the spare ammunition, fire rate,
/// reload, spread and range. "Fire1" (through <see cref="TouchInput"/>) fires — held for automatic weapons,
/// a press per shot otherwise; "Reload" (R) reloads, and an empty magazine reloads by itself. Each shot
/// casts one ray per pellet from the view, spread at random inside a cone, and hands each hit to
/// <see cref="KitDamage.ApplyShot"/>. The time of the last shot is what NPCs hear (unless silenced).
/// </summary>
public sealed class HitscanWeapon : KitWeapon
{
    public float damage = 18f;

    /// <summary>Shots per second.</summary>
    public float fireRate = 12f;

    public int magazineSize = 30;

    /// <summary>Seconds a reload takes.</summary>
    public float reloadTime = 1.8f;

    /// <summary>Half angle of the cone the rays scatter in, degrees.</summary>
    public float spread = 1.5f;

    /// <summary>Rays per shot (the shotgun's pellets), each with the full damage.</summary>
    public int pellets = 1;

    public float range = 150f;

    /// <summary>Holding the trigger keeps firing.</summary>
    public bool automatic = true;

    /// <summary>Impulse given to a loose rigid body a ray hits.</summary>
    public float force = 2f;

    public AudioClip? reloadSound;
    public AudioClip? emptySound;

    /// <summary>Rounds in the magazine (full when the weapon is first woken).</summary>
    [Transient] public int bulletsLeft = -1;

    [Transient] public bool reloading;

    private float nextShotTime = float.NegativeInfinity;

    protected override void Awake()
    {
        base.Awake();
        if (bulletsLeft < 0) bulletsLeft = Math.Max(0, magazineSize);
    }

    protected override void OnDisable()
    {
        // Switching away cancels a reload (its routine stops with the object).
        reloading = false;
        base.OnDisable();
    }

    [Transient] public override string MagazineReadout => NumberText.Of(bulletsLeft);

    protected override void Update()
    {
        if (weapon == null || !ControlsLive || reloading) return;
        if (PlayInput.GetButtonDown(InputNames.Reload))
        {
            Reload();
            return;
        }
        bool trigger = automatic ? PlayInput.GetButton(InputNames.Fire1) : PlayInput.GetButtonDown(InputNames.Fire1);
        if (!trigger || Time.time + 1e-4f < nextShotTime) return;
        if (bulletsLeft <= 0)
        {
            if (weapon.ammo > 0) Reload();
            else if (PlayInput.GetButtonDown(InputNames.Fire1)) PlaySound(emptySound);
            return;
        }
        // Keep the beat exact while the trigger is held; a shot after a pause starts a new beat.
        float interval = fireRate > 0f ? 1f / fireRate : 0f;
        nextShotTime = Time.time - nextShotTime < interval ? nextShotTime + interval : Time.time + interval;
        Fire();
    }

    /// <summary>One shot: a round from the magazine, a ray per pellet.</summary>
    public void Fire()
    {
        if (weapon == null || bulletsLeft <= 0) return;
        bulletsLeft--;
        weapon.lastShotTime = Time.time;
        Transform aim = Aim;
        Vector3 origin = aim.Position;
        Transform attacker = Attacker;
        for (int i = 0; i < Math.Max(1, pellets); i++)
        {
            Vector3 direction = Scatter(aim);
            if (Physics.Raycast(origin, direction, out RaycastHit hit, range, GameLayers.PlayerShotMask))
                KitDamage.ApplyShot(hit, damage, direction, origin, attacker, force, false);
        }
        ShowShot();
    }

    /// <summary>Starts a reload when the magazine is not full and spare rounds are left.</summary>
    public void Reload()
    {
        if (weapon == null || reloading || bulletsLeft >= magazineSize || weapon.ammo <= 0 || !IsActiveAndEnabled) return;
        StartRoutine(Reloading());
    }

    private IEnumerator Reloading()
    {
        reloading = true;
        PlaySound(reloadSound);
        yield return new WaitForSeconds(reloadTime);
        int taken = Math.Min(magazineSize - bulletsLeft, weapon!.ammo);
        bulletsLeft += taken;
        weapon.ammo -= taken;
        reloading = false;
        CaptionLines.Say("CaptionReloadFinished");
    }

    private Vector3 Scatter(Transform aim)
    {
        if (spread <= 0f) return aim.Forward;
        Vector2 offset = Rng.InsideUnitCircle * MathF.Tan(spread * Mathf.Deg2Rad);
        return (aim.Forward + aim.Right * offset.X + aim.Up * offset.Y).Normalized;
    }
}
