namespace Deadwave.Game;

/// <summary>
/// One weapon of the player kit's inventory: its slot, whether the player carries it, its spare ammunition
/// and the state NPCs listen to (last shot, silenced, melee swing). What the weapon does when fired comes
/// from the weapon behaviour beside it (<see cref="HitscanWeapon"/>, <see cref="KnifeWeapon"/>,
/// <see cref="CrossbowWeapon"/> or <see cref="GrenadeWeapon"/>).
/// </summary>
public sealed class ArsenalWeapon : Behaviour
{
    /// <summary>Inventory slot number.</summary>
    public int weaponNumber;

    /// <summary>Carried by the player (a weapon not carried cannot be selected until picked up).</summary>
    public bool owned = true;

    /// <summary>Spare rounds (or grenades, or bolts) beside what is loaded.</summary>
    public int ammo;

    /// <summary>Most spare rounds the player can carry; pickups stop there.</summary>
    public int maxAmmo = 300;

    /// <summary>Silenced shots are not heard by NPCs.</summary>
    public bool silentShots;

    /// <summary>Seconds from the start of a melee swing to its hit (0 for weapons that do not swing).</summary>
    public float meleeSwingDelay;

    /// <summary>Game time of the last shot (long ago until the first one).</summary>
    [Transient] public float lastShotTime = -100f;

    /// <summary>Set while a melee swing is under way.</summary>
    [Transient] public bool meleeActive;

    /// <summary>The player's object, taken from the game manager when the weapon starts.</summary>
    [Transient] public SceneObject? playerObj;

    protected override void Start() => playerObj = GameManager.instance?.Playerobject;

    /// <summary>Adds spare rounds up to <see cref="maxAmmo"/>; returns how many were taken.</summary>
    public int AddAmmo(int rounds)
    {
        int taken = Math.Clamp(maxAmmo - ammo, 0, Math.Max(0, rounds));
        ammo += taken;
        return taken;
    }
}
