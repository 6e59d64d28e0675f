namespace Deadwave.Game;

/// <summary>
/// The player's weapon inventory by slot number: the <see cref="ArsenalWeapon"/>s below it (the grenades
/// aside, which are thrown with their own button), one of them in hand. At level start it takes the slot
/// stored in "Weapon" when "Weapons" is "Assault" (3 shotgun, 4 MP5, 5 AK47, 6 M4, 15 ScarL), otherwise the
/// MP5. Of the shop's guns it carries the ones the player owns (the free MP5, the bought ones and the chosen
/// one), the other weapons (knife, crossbow) as the scene has them. Keys 1–8 take the carried weapon at that
/// place in slot order, the wheel the next or previous one.
/// "Use" (E) commands the NPC in front of the player, or else picks up the nearest pickup in reach. The
/// ammunition and magazine read-outs show the weapon in hand.
/// </summary>
public sealed class PlayerArsenal : Behaviour
{
    /// <summary>The player character this inventory belongs to.</summary>
    public PlayerAvatar? avatar;

    /// <summary>The view the weapons aim along; the camera rig's view above the inventory when not set.</summary>
    public Transform? aim;

    /// <summary>Slots of the guns the shop sells; only the owned ones are carried into a level.</summary>
    public int[] shopSlots = [3, 4, 5, 6, 15];

    /// <summary>The slot a level starts with when the stored choice names none (the MP5).</summary>
    public int defaultSlot = 4;

    /// <summary>How far in front of the view "Use" reaches an NPC (m).</summary>
    public float useReach = 2.5f;

    public Text? ammoText;
    public Text? magazineText;

    /// <summary>The weapon in hand, or none.</summary>
    [Transient] public ArsenalWeapon? currentWeapon;

    /// <summary>The selectable weapons, in slot order.</summary>
    [Transient] public List<ArsenalWeapon> weapons = [];

    protected override void Awake()
    {
        avatar ??= GetComponentInParent<PlayerAvatar>() ?? GameManager.instance?.playerAvatar;
        if (!aim.Exists()) aim = GetComponentInParent<CameraRig>()?.View ?? Transform;
        weapons = GetComponentsInChildren<ArsenalWeapon>(true)
            .Where(w => w.GetComponent<GrenadeWeapon>() == null)
            .OrderBy(w => w.weaponNumber)
            .ToList();
    }

    protected override void Start()
    {
        int slot = ProgressStore.Weapons.Is(ProgressStore.WeaponsAssault) ? ProgressStore.Weapon.Get() : defaultSlot;
        if (Find(slot) == null)
        {
            Log.Warning($"PlayerArsenal on {SceneObject.Path}: no weapon at inventory slot {slot}; starting with slot {defaultSlot}.", this);
            slot = defaultSlot;
        }
        foreach (ArsenalWeapon w in weapons)
            if (shopSlots.Contains(w.weaponNumber) && w.weaponNumber != slot) w.owned = OwnsShopGun(w.weaponNumber);
        if (Find(slot) is { } start) start.owned = true;
        if (!Select(slot))
        {
            ArsenalWeapon? first = weapons.FirstOrDefault(w => w.owned);
            if (first != null) Select(first.weaponNumber);
            else Log.Error($"PlayerArsenal on {SceneObject.Path} has no weapon to start with.", this);
        }
    }

    /// <summary>Whether the player owns the shop's gun at a slot: bought, or the free one (a slot the catalogue does not know is not owned).</summary>
    private static bool OwnsShopGun(int slot) => WeaponCatalogue.KitWeaponAt(slot)?.Owned ?? false;

    /// <summary>Alive and the game running: the weapons and the inventory read their keys.</summary>
    [Transient] public bool ControlsLive => Time.TimeScale > 0f && !(avatar.Exists() && avatar.isDead);

    /// <summary>The view the weapons aim along.</summary>
    [Transient] public Transform Aim => aim.Exists() ? aim : Transform;

    protected override void Update()
    {
        if (!ControlsLive) return;
        for (int i = 1; i <= InputNames.WeaponSlots; i++)
        {
            if (!PlayInput.GetButtonDown(InputNames.Weapon(i))) continue;
            ArsenalWeapon? chosen = weapons.Where(w => w.owned && w.Exists()).ElementAtOrDefault(i - 1);
            if (chosen != null) Select(chosen.weaponNumber);
        }
        float wheel = PlayInput.GetEngineAxis(InputNames.MouseScrollWheel);
        if (wheel > 0f) Cycle(1);
        else if (wheel < 0f) Cycle(-1);
        if (PlayInput.GetButtonDown(InputNames.Use)) Use();
    }

    protected override void LateUpdate()
    {
        KitWeapon? shown = currentWeapon.Exists() ? currentWeapon.GetComponent<KitWeapon>() : null;
        SetText(ammoText, shown?.AmmoReadout ?? "");
        SetText(magazineText, shown?.MagazineReadout ?? "");
    }

    /// <summary>The weapon at a slot, carried or not.</summary>
    public ArsenalWeapon? Find(int slot) => weapons.FirstOrDefault(w => w.weaponNumber == slot && w.Exists());

    /// <summary>Takes the carried weapon at <paramref name="slot"/> in hand, putting the others away.</summary>
    public bool Select(int slot)
    {
        ArsenalWeapon? chosen = Find(slot);
        if (chosen == null || !chosen.owned) return false;
        foreach (ArsenalWeapon w in weapons)
            if (w != chosen && w.Exists()) w.SceneObject.SetActive(false);
        chosen.SceneObject.SetActive(true);
        currentWeapon = chosen;
        return true;
    }

    /// <summary>Gives the weapon at a slot (carried from now on, taken in hand if it was not) and spare rounds.</summary>
    public bool Give(int slot, int rounds)
    {
        ArsenalWeapon? w = Find(slot);
        if (w == null)
        {
            Log.Warning($"PlayerArsenal on {SceneObject.Path} has no weapon at slot {slot} to give.", this);
            return false;
        }
        bool gained = !w.owned;
        w.owned = true;
        int taken = w.AddAmmo(rounds);
        if (gained) Select(slot);
        return gained || taken > 0;
    }

    /// <summary>The use action: commands an NPC in front of the view, or picks up the nearest pickup in reach.</summary>
    public void Use()
    {
        Transform view = Aim;
        if (Physics.Raycast(view.Position, view.Forward, out RaycastHit hit, useReach, GameLayers.PlayerShotMask) &&
            hit.Collider.SceneObject.Layer == GameLayers.Npc)
        {
            hit.Collider.SceneObject.SendMessageUpwards("CommandNPC");
            return;
        }
        DroppedWeapon? nearest = null;
        float best = float.MaxValue;
        foreach (DroppedWeapon pickup in SceneObject.FindObjectsOfType<DroppedWeapon>())
        {
            float d = DistanceToBody(pickup.Transform.Position);
            if (d <= pickup.pickupRange && d < best)
            {
                best = d;
                nearest = pickup;
            }
        }
        ArrowProjectile? bolt = null;
        foreach (ArrowProjectile arrow in SceneObject.FindObjectsOfType<ArrowProjectile>())
        {
            if (!arrow.CompareTag(ArrowProjectile.UsableTag)) continue;
            float d = DistanceToBody(arrow.Transform.Position);
            if (d <= DroppedWeapon.ArrowPickupRange && d < best)
            {
                best = d;
                bolt = arrow;
            }
        }
        if (bolt != null) PickUpBolt(bolt);
        else nearest?.Pickup(this);
    }

    /// <summary>Distance from a point to the player's upright line, from the feet to the view.</summary>
    private float DistanceToBody(Vector3 point)
    {
        Vector3 eye = Aim.Position;
        Vector3 feet = avatar.Exists() ? avatar.Transform.Position : eye;
        float low = Math.Min(feet.Y, eye.Y), high = Math.Max(feet.Y, eye.Y);
        return Vector3.Distance(point, new Vector3(feet.X, Math.Clamp(point.Y, low, high), feet.Z));
    }

    private void PickUpBolt(ArrowProjectile bolt)
    {
        ArsenalWeapon? crossbow = weapons.FirstOrDefault(w => w.GetComponent<CrossbowWeapon>() != null);
        if (crossbow == null || crossbow.AddAmmo(1) == 0) return;
        SceneObject.Destroy(bolt.SceneObject);
    }

    private void Cycle(int step)
    {
        if (weapons.Count == 0) return;
        int at = currentWeapon != null ? weapons.IndexOf(currentWeapon) : -1;
        for (int i = 1; i <= weapons.Count; i++)
        {
            ArsenalWeapon next = weapons[((at + step * i) % weapons.Count + weapons.Count) % weapons.Count];
            if (next.owned && next.Exists())
            {
                Select(next.weaponNumber);
                return;
            }
        }
    }

    private static void SetText(Text? text, string content)
    {
        if (text.Exists() && text.Content != content) text.Content = content;
    }
}
