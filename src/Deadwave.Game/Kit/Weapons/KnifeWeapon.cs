using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The knife: "Fire1" starts a swing (held, it swings again once a swing is over). The swing sets the
/// weapon's melee-active flag for its whole length — a zombie hit from behind while it is set takes a
/// backstab — and strikes <see cref="ArsenalWeapon.meleeSwingDelay"/> seconds after it began, with a short
/// sphere cast in front of the view. Swings are silent: they are no shots for NPCs to hear.
/// </summary>
public sealed class KnifeWeapon : KitWeapon
{
    public float damage = 50f;

    /// <summary>How far in front of the view the blade reaches (m).</summary>
    public float reach = 1.6f;

    /// <summary>Radius of the swept sphere (m).</summary>
    public float radius = 0.25f;

    /// <summary>Seconds from the start of a swing until the next can start.</summary>
    public float swingTime = 0.6f;

    /// <summary>How far the model turns during a swing, degrees.</summary>
    public float swingAngle = 70f;

    public float force = 1f;
    public AudioClip? hitSound;

    private float swingStarted = -100f;

    [Transient] public override string AmmoReadout => "";

    protected override void OnDisable()
    {
        // Putting the knife away ends the swing (its routine stops with the object).
        if (weapon != null) weapon.meleeActive = false;
        base.OnDisable();
    }

    protected override void Update()
    {
        if (weapon == null || !ControlsLive || weapon.meleeActive) return;
        if (PlayInput.GetButton(InputNames.Fire1)) Swing();
    }

    /// <summary>Starts a swing unless one is under way.</summary>
    public void Swing()
    {
        if (weapon == null || weapon.meleeActive || !IsActiveAndEnabled) return;
        StartRoutine(Swinging());
    }

    private IEnumerator Swinging()
    {
        weapon!.meleeActive = true;
        swingStarted = Time.time;
        PlaySound(fireSound);
        onFire.Invoke();
        if (weapon.meleeSwingDelay > 0f) yield return new WaitForSeconds(weapon.meleeSwingDelay);
        Strike();
        float rest = swingTime - Math.Max(0f, weapon.meleeSwingDelay);
        if (rest > 0f) yield return new WaitForSeconds(rest);
        weapon.meleeActive = false;
    }

    private void Strike()
    {
        Transform aim = Aim;
        if (!Physics.SphereCast(aim.Position, radius, aim.Forward, out RaycastHit hit, reach, GameLayers.PlayerShotMask)) return;
        KitDamage.ApplyShot(hit, damage, aim.Forward, aim.Position, Attacker, force, true);
        PlaySound(hitSound);
    }

    protected override Quaternion ModelMotion
    {
        get
        {
            if (weapon == null || !weapon.meleeActive || swingTime <= 0f) return Quaternion.Identity;
            float t = Mathf.Clamp01((Time.time - swingStarted) / swingTime);
            return Quaternion.Euler(swingAngle * MathF.Sin(t * MathF.PI), -swingAngle * 0.5f * MathF.Sin(t * MathF.PI), 0f);
        }
    }
}
