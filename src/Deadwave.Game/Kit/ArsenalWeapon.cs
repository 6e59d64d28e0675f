namespace Deadwave.Game;

/// <summary>One weapon of the player kit's inventory: its slot, ammunition and the state NPCs listen to.</summary>
public sealed class ArsenalWeapon : Behaviour
{
    /// <summary>Inventory slot number.</summary>
    public int weaponNumber;

    /// <summary>Rounds (or grenades) left.</summary>
    public int ammo;

    /// <summary>Silenced shots are not heard by NPCs.</summary>
    public bool silentShots;

    /// <summary>Seconds from the start of a melee swing to its hit.</summary>
    public float meleeSwingDelay;

    /// <summary>Game time of the last shot (long ago until the first one).</summary>
    [Transient] public float lastShotTime = -100f;

    /// <summary>Set while a melee swing is under way.</summary>
    [Transient] public bool meleeActive;

    /// <summary>The player's object, taken from the game manager when the weapon starts.</summary>
    [Transient] public SceneObject? playerObj;

    protected override void Start() => playerObj = GameManager.instance?.Playerobject;
}
