namespace Deadwave.Game;

/// <summary>
/// The weapon switch hub of the own weapon rig. It holds the rig's weapon objects and keeps one of them active:
/// before the first frame the one at the stored "AssaultWeapon" index (the shop's choice). The player may switch
/// among the own weapons they own — the chosen one and every one whose shop key is bought — with keys 1–8 (the
/// owned weapons in list order) and the mouse wheel, while the game runs and the player lives; a switch to a
/// weapon not owned takes the stored one.
/// </summary>
public sealed class FlameWeaponHub : Behaviour
{
    public static FlameWeaponHub? GlobalRefrence;

    public static FlameWeaponHub? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>The own rig's weapon objects; slot 2 is the flame weapon.</summary>
    public List<SceneObject?> weapons = [];

    /// <summary>Index of the active weapon, -1 before the first switch or after a failed one.</summary>
    [Transient] public int CurrentIndex { get; private set; } = -1;

    protected override void Start() => SwitchWeapon(ProgressStore.AssaultWeapon.Get());

    protected override void Update()
    {
        if (Time.TimeScale <= 0f || weapons.Count == 0 || GameManager.instance?.playerAvatar is { isDead: true }) return;
        for (int i = 1; i <= InputNames.WeaponSlots; i++)
        {
            if (!PlayInput.GetButtonDown(InputNames.Weapon(i))) continue;
            List<int> owned = OwnedIndices().ToList();
            if (i <= owned.Count && owned[i - 1] != CurrentIndex) SwitchWeapon(owned[i - 1]);
        }
        float wheel = PlayInput.GetEngineAxis(InputNames.MouseScrollWheel);
        if (wheel > 0f) NextWeapon();
        else if (wheel < 0f) PreviousWeapon();
    }

    /// <summary>Activates the weapon at <paramref name="requested"/> when the player owns it, else the stored choice.</summary>
    public void SwitchWeapon(int requested)
    {
        int index = Owns(requested) ? requested : ProgressStore.AssaultWeapon.Get();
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
        // The shared weapon is the one in hand, so pausing hides the crosshair that is drawn.
        if (weapons[index]!.GetComponent<Weapon>() is { } inHand) Weapon.GlobalRefrence = inHand;
    }

    /// <summary>The next owned weapon in list order, wrapping round.</summary>
    public void NextWeapon() => Cycle(1);

    /// <summary>The previous owned weapon in list order, wrapping round.</summary>
    public void PreviousWeapon() => Cycle(-1);

    /// <summary>Whether the player owns the weapon at a position: the stored choice, or bought in the shop.</summary>
    public bool Owns(int position) =>
        position >= 0 && position < weapons.Count && weapons[position].Exists() &&
        (position == ProgressStore.AssaultWeapon.Get() || WeaponCatalogue.OwnWeaponAt(position)?.Owned == true);

    private IEnumerable<int> OwnedIndices() => Enumerable.Range(0, weapons.Count).Where(Owns);

    private void Cycle(int step)
    {
        int count = weapons.Count;
        for (int i = 1; i <= count; i++)
        {
            int next = ((CurrentIndex + step * i) % count + count) % count;
            if (Owns(next))
            {
                if (next != CurrentIndex) SwitchWeapon(next);
                return;
            }
        }
        SwitchWeapon(CurrentIndex);
    }
}
