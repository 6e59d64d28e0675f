namespace Deadwave.Game;

/// <summary>
/// The second form of the weapon shop (see <see cref="WeaponShop"/>): choosing shows the <see cref="Equip"/>
/// button, which the price display hides; a purchase does not choose the bought weapon. Buying the AK47 or the
/// shotgun reports an achievement, and buying the ScarL hides the price display whether it succeeds or not.
/// </summary>
public sealed class WeaponSelection : WeaponShop
{
    public static WeaponSelection? GlobalRefrence;

    public static WeaponSelection? Instance => SceneObject.FindSingleton(ref GlobalRefrence);

    public Button? Equip;

    private const int ScarLSelection = 5;

    protected override void Start() => CheckWeapon();

    public override void GunsPrice(int index)
    {
        base.GunsPrice(index);
        ShowEquip(false);
    }

    public override void DisableGunsPrice()
    {
        base.DisableGunsPrice();
        ShowEquip(false);
    }

    protected override void AfterSelection() => ShowEquip(true);

    protected override string PriceLabel(int price) => Localisation.GetString("Price") + ": " + Decimal(price);

    protected override void AfterPurchase(ShopWeapon row)
    {
        if (row.Selection != ScarLSelection) DisableGunsPrice();
        if (row.Selection == 2) ShopLinks.UnlockAchievement(GPGSIds.achievement_zombie_hunter_pro);
        else if (row.Selection == 3) ShopLinks.UnlockAchievement(GPGSIds.achievement_zombie_killer);
    }

    protected override void AfterCashShown(ShopWeapon row)
    {
        if (row.Selection == ScarLSelection) DisableGunsPrice();
    }

    private void ShowEquip(bool shown)
    {
        if (Equip.Exists()) Equip.SceneObject.SetActive(shown);
    }
}
