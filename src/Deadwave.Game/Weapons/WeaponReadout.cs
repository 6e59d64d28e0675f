using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// Shows the own rig's weapon in hand on UI texts: the rounds in the magazine (or the beam's heat in percent)
/// and a short label under it. The weapon is the one the weapon hub activated; without a hub, the scene's weapon.
/// </summary>
public sealed class WeaponReadout : Behaviour
{
    /// <summary>The big number: rounds left, or heat in percent.</summary>
    public Text? valueText;

    /// <summary>What the number counts ("ROUNDS", "HEAT %", "RELOADING").</summary>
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
            int heat = weapon.maxBeamHeat > 0f ? (int)MathF.Round(100f * weapon.beamHeat / weapon.maxBeamHeat) : 0;
            Set(valueText, heat.ToString(CultureInfo.InvariantCulture));
            Set(labelText, weapon.coolingDown ? "COOLING" : "HEAT %");
            return;
        }
        Set(valueText, weapon.currentAmmo.ToString(CultureInfo.InvariantCulture));
        Set(labelText, weapon.currentAmmo <= 0 ? "RELOADING" : "ROUNDS");
    }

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
