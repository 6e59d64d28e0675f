namespace Deadwave.Game;

/// <summary>
/// Shows or hides the own rig's weapon models for the character controller: while
/// <see cref="hideWeapons"/> is set (the controller sets it on a ladder) the <see cref="weaponHolder"/>,
/// the parent of the weapon models, is switched off; clearing the flag switches it on again. Which weapon
/// under the holder is active is the rig's business (its weapon hub), so the selector leaves the children alone.
/// </summary>
public sealed class ControllerWeaponSelector : Behaviour
{
    /// <summary>The parent of the weapon models.</summary>
    public SceneObject? weaponHolder;

    /// <summary>Hide the weapons (set while climbing).</summary>
    [Transient] public bool hideWeapons;

    /// <summary>The flag as last applied to the holder; only a change of the flag touches the holder.</summary>
    private bool applied;

    protected override void Start()
    {
        if (!weaponHolder.Exists())
            Log.Warning($"ControllerWeaponSelector on {SceneObject.Path}: weaponHolder is not set; the weapons are never hidden.", this);
    }

    protected override void LateUpdate()
    {
        if (hideWeapons == applied || !weaponHolder.Exists()) return;
        applied = hideWeapons;
        weaponHolder.SetActive(!hideWeapons);
    }
}
