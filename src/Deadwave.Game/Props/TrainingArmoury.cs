using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// The weapons the trainee carries on the own rig, one in hand at a time: racks hand them out through
/// <see cref="Take"/>. It shows the rounds (or the beam's heat) of an own weapon through the rig's readout, and the
/// bolt and spares of a kit weapon such as the crossbow on texts of its own.
/// </summary>
public sealed class TrainingArmoury : Behaviour
{
    /// <summary>The rig's weapon objects, below the camera.</summary>
    public List<SceneObject?> weapons = [];

    /// <summary>The one in hand at the start (−1: empty hands).</summary>
    public int startWeapon = -1;

    /// <summary>Shown while an own weapon is in hand (it carries the <see cref="WeaponReadout"/>).</summary>
    public SceneObject? ownReadout;

    /// <summary>Shown while a kit weapon is in hand, with its two texts.</summary>
    public SceneObject? kitReadout;
    public Text? kitValueText;
    public Text? kitLabelText;

    [Transient] public int current = -1;

    protected override void Start() => Take(startWeapon);

    /// <summary>Puts the weapon at <paramref name="index"/> in hand (the others away); −1 empties the hands.</summary>
    public void Take(int index)
    {
        if (index >= weapons.Count)
        {
            Log.Warning($"TrainingArmoury on {SceneObject.Path}: no weapon {index} ({weapons.Count} on the rig).", this);
            return;
        }
        for (int i = 0; i < weapons.Count; i++)
            if (i != index && weapons[i].Exists()) weapons[i]!.SetActive(false);
        current = index;
        SceneObject? taken = InHand;
        taken?.SetActive(true);
        Weapon? own = taken?.GetComponent<Weapon>();
        if (own != null) Weapon.GlobalRefrence = own;
        if (ownReadout.Exists()) ownReadout.SetActive(own != null);
        if (kitReadout.Exists()) kitReadout.SetActive(taken?.GetComponent<KitWeapon>() != null);
    }

    [Transient] public SceneObject? InHand => current >= 0 && current < weapons.Count && weapons[current].Exists() ? weapons[current] : null;

    protected override void LateUpdate()
    {
        if (InHand?.GetComponent<KitWeapon>() is not { } kit) return;
        if (kitValueText.Exists()) kitValueText.Content = kit.MagazineReadout;
        if (kitLabelText.Exists())
            kitLabelText.Content = "BOLT  +" + (kit.weapon?.ammo ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
