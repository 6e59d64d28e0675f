namespace Deadwave.Game;

/// <summary>
/// The weapon switch hub of the own weapon rig. It holds the rig's weapon objects; every switch, whatever
/// it asks for, activates the one at the stored "AssaultWeapon" index (the shop's choice) and deactivates
/// the others. The first switch happens before the first frame.
/// </summary>
public sealed class FlameWeaponHub : Behaviour
{
    public static FlameWeaponHub? GlobalRefrence;

    public static FlameWeaponHub? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>The own rig's weapon objects; slot 2 is the flame weapon.</summary>
    public List<SceneObject?> weapons = [];

    /// <summary>Index of the active weapon, -1 before the first switch or after a failed one.</summary>
    [Transient] public int CurrentIndex { get; private set; } = -1;

    protected override void Start() => SwitchWeapon(0);

    /// <summary>Switches weapons; the stored choice decides which one, not <paramref name="requested"/>.</summary>
    public void SwitchWeapon(int requested)
    {
        int index = ProgressStore.AssaultWeapon.Get();
        if (index < 0 || index >= weapons.Count || !weapons[index].Exists())
        {
            Log.Error($"FlameWeaponHub on {SceneObject.Path}: the stored weapon index {index} names no weapon object ({weapons.Count} in the list).", this);
            CurrentIndex = -1;
            return;
        }
        for (int i = 0; i < weapons.Count; i++)
            if (i != index) weapons[i]?.SetActive(false);
        weapons[index]!.SetActive(true);
        CurrentIndex = index;
    }

    public void NextWeapon() => SwitchWeapon(CurrentIndex + 1);

    public void PreviousWeapon() => SwitchWeapon(CurrentIndex - 1);
}
