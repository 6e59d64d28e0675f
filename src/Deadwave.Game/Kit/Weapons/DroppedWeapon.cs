namespace Deadwave.Game;

/// <summary>
/// A pickup lying in the level: "Use" (E) within <see cref="pickupRange"/> gives the player the weapon at
/// <see cref="weaponNumber"/> (carried from then on) and <see cref="ammo"/> spare rounds for it, and the
/// pickup is gone. A pickup that gives nothing (the weapon carried, its ammunition full) stays.
/// </summary>
public sealed class DroppedWeapon : Behaviour
{
    /// <summary>How near released crossbow bolts must be to be picked up (m).</summary>
    public const float ArrowPickupRange = 2f;

    /// <summary>Inventory slot of the weapon it gives.</summary>
    public int weaponNumber = 4;

    /// <summary>Spare rounds it gives.</summary>
    public int ammo = 60;

    public float pickupRange = 2f;
    public AudioClip? pickupSound;

    /// <summary>Hands the weapon and rounds to the inventory; true when it was taken.</summary>
    public bool Pickup(PlayerArsenal arsenal)
    {
        if (!arsenal.Give(weaponNumber, ammo)) return false;
        PositionalSound.Play(pickupSound, Transform.Position);
        SceneObject.Destroy(SceneObject);
        return true;
    }
}
