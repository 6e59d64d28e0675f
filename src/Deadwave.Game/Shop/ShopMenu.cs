namespace Deadwave.Game;

/// <summary>
/// The menu's weapon shop (see <see cref="WeaponShop"/>). Before its first frame it shows the locks, the picture
/// of the stored choice and re-selects the stored shop selection ("Index"). Choosing stores "Index" too and shows
/// the chosen weapon's picture (<see cref="LevelsGuns"/>); a purchase also chooses the bought weapon, and buying
/// the rail gun reports an achievement.
/// </summary>
public sealed class ShopMenu : WeaponShop
{
    public static ShopMenu? GlobalRefrence;

    public static ShopMenu? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>The picture of the chosen weapon, one per selection (position = selection - 1).</summary>
    public List<SceneObject?> LevelsGuns = [];

    /// <summary>The word before the price: the string table's "Price" entry, read before the first frame.</summary>
    public string priceWord = "Price";

    protected override void Start()
    {
        priceWord = Localisation.GetString("Price");
        CheckWeapon();
        CurrentSelectedGun();
        _WeaponSelection(ProgressStore.Index.Get());
    }

    /// <summary>
    /// Shows the picture of the stored choice: the own weapon at "AssaultWeapon" when the family is "Exective",
    /// else the kit gun at "Weapon" (the free MP5 when that names none of the shop's guns, as a level then starts with it).
    /// </summary>
    public void CurrentSelectedGun()
    {
        ShopWeapon? chosen = ProgressStore.Weapons.Is(ProgressStore.WeaponsExective)
            ? WeaponCatalogue.OwnWeaponAt(ProgressStore.AssaultWeapon.Get())
            : WeaponCatalogue.KitWeaponAt(ProgressStore.Weapon.Get()) ?? WeaponCatalogue.Weapons[0];
        if (chosen != null) EnableLevelsGuns(chosen.Selection - 1);
    }

    /// <summary>Shows picture <paramref name="index"/> of <see cref="LevelsGuns"/> alone.</summary>
    public void EnableLevelsGuns(int index)
    {
        foreach (SceneObject? picture in LevelsGuns)
            if (picture.Exists()) picture.SetActive(false);
        if (Entry(LevelsGuns, nameof(LevelsGuns), index) is { } shown && shown.Exists()) shown.SetActive(true);
    }

    /// <summary>Writes the stored cash into the menu's cash label.</summary>
    public void RemainingCash() => ShopLinks.ShowCash();

    protected override void Choose(ShopWeapon row)
    {
        ProgressStore.Index.Set(row.Selection);
        base.Choose(row);
        if (row.Selection is 2 or 3) ProgressStore.FirstGun.Set("select");
        EnableLevelsGuns(row.Selection - 1);
    }

    protected override string PriceLabel(int price) => priceWord + ": " + Decimal(price);

    protected override void AfterPurchase(ShopWeapon row)
    {
        DisableGunsPrice();
        _WeaponSelection(row.Selection);
        if (row.Selection == 6) ShopLinks.UnlockAchievement(GPGSIds.achievement_zombie_killer);
    }
}
