namespace Deadwave.Game;

/// <summary>
/// One row of the shop's weapon catalogue: its selection number (1 to 8), its name, the progress key that
/// marks it bought (none for the free MP5), its place in the shop's price, lock and buy lists, the weapon
/// family it hands to a level and the slot (kit inventory slot or own-rig position) it starts on.
/// </summary>
public sealed record ShopWeapon(int Selection, string Name, IntKey? UnlockKey, int Entry, string Family, int Slot)
{
    /// <summary>A weapon of the player kit's inventory ("Assault"), stored in "Weapon".</summary>
    public bool IsKitWeapon => Family == ProgressStore.WeaponsAssault;

    /// <summary>Bought, or free: an unlock key reading exactly 1.</summary>
    public bool Owned => UnlockKey is not { } key || key.Get() == 1;
}
