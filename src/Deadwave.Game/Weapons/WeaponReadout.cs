using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// Shows the own rig's weapon in hand on UI texts, with the figures of the weapon's own read-out: the rounds in
/// the magazine, or for a beam its heat against its limit in hundredths ("150/300"), and a short label under it
/// (the charge of a warming gun while it charges). The weapon is the one the weapon hub activated; without a hub,
/// the scene's weapon.
/// </summary>
public sealed class WeaponReadout : Behaviour
{
    /// <summary>The big number: rounds left, or heat in percent.</summary>
    public Text? valueText;

    /// <summary>What the number counts ("AMMO", "HEAT", "COOLING", "RELOADING", "CHARGE 50%").</summary>
    public Text? labelText;

    protected override void LateUpdate()
    {
        Weapon? weapon = InHand();
        if (weapon == null)
        {
            Set(valueText, "");
            Set(labelText, "");
            return;
        }
        if (weapon.type == WeaponType.Beam)
        {
            Set(valueText, Hundredths(weapon.beamHeat) + "/" + Hundredths(weapon.maxBeamHeat));
            Set(labelText, Localisation.GetString(weapon.coolingDown ? "Cooling" : "Heat"));
            return;
        }
        Set(valueText, weapon.currentAmmo.ToString(CultureInfo.InvariantCulture));
        if (weapon.currentAmmo <= 0 || weapon.fireTimer < 0f) Set(labelText, Localisation.GetString("Reloading"));
        else if (weapon.warmup && weapon.heat > 0f && weapon.maxWarmup > 0f)
            Set(labelText, Localisation.Format("Charge", (int)MathF.Min(100f, 100f * weapon.heat / weapon.maxWarmup)));
        else Set(labelText, Localisation.GetString("Ammo"));
    }

    private static string Hundredths(float seconds) => ((int)(seconds * 100f)).ToString(CultureInfo.InvariantCulture);

    private static Weapon? InHand()
    {
        FlameWeaponHub? hub = FlameWeaponHub.instance;
        if (hub != null && hub.CurrentIndex >= 0 && hub.CurrentIndex < hub.weapons.Count && hub.weapons[hub.CurrentIndex].Exists())
            return hub.weapons[hub.CurrentIndex]!.GetComponent<Weapon>();
        return Weapon.instance;
    }

    private static void Set(Text? text, string content)
    {
        if (text.Exists() && text.Content != content) text.Content = content;
    }
}
