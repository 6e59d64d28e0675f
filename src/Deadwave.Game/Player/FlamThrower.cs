namespace Deadwave.Game;

/// <summary>
/// Turns the flame particle effect of the own rig's flame weapon on and off (bound to the fire control's
/// press and release). It acts only while the weapon hub holds a flame weapon in slot 2.
/// </summary>
public sealed class FlamThrower : Behaviour
{
    /// <summary>Slot of the flame weapon in the hub's list.</summary>
    public const int FlameSlot = 2;

    public SceneObject? FlamParticle;

    private bool warned;

    public void FlamOn() => SetFlame(true);

    public void FlamOff() => SetFlame(false);

    private void SetFlame(bool on)
    {
        FlameWeaponHub? hub = FlameWeaponHub.instance;
        if (hub == null || hub.weapons.Count <= FlameSlot)
        {
            WarnOnce(hub == null
                ? "the scene has no FlameWeaponHub"
                : $"the weapon hub has {hub.weapons.Count} weapon slots, none for the flame weapon at slot {FlameSlot}");
            return;
        }
        if (!hub.weapons[FlameSlot].Exists()) return;
        if (FlamParticle.Exists()) FlamParticle.SetActive(on);
        else WarnOnce("FlamParticle is not set");
    }

    private void WarnOnce(string problem)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"FlamThrower on {SceneObject.Path}: {problem}; the flame effect is not switched.", this);
    }
}
