using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The kit's hand grenades (beside the game manager's grenade <see cref="ArsenalWeapon"/>, whose ammunition
/// the game manager sets at level start). A throw follows the game manager's grenade count: G presses the
/// on-screen "Grenade-Button", whose press relay calls the throw gate (<see cref="IsTrue.CanTrow"/>), and the
/// gate's count (<see cref="GameManager._TotalGrenade"/>) switches the button off. For every grenade so
/// counted this weapon throws one — a copy of <see cref="grenadeTemplate"/> (with a
/// <see cref="ThrownGrenade"/>) from the view, forward and a little up — and sets its ammunition to what the
/// grenade text now shows. Once the throw is done and grenades are left (and G is let go), it switches the
/// button back on; with none left the button stays off. The button therefore needs no other binding than
/// the relay's call of CanTrow.
/// </summary>
public sealed class GrenadeWeapon : KitWeapon
{
    public SceneObject? grenadeTemplate;

    /// <summary>Throw speed along the view, and the extra upward speed (m/s).</summary>
    public float throwSpeed = 14f;
    public float throwLift = 3f;

    /// <summary>Seconds after a throw before the button is switched back on.</summary>
    public float throwCooldown = 1f;

    /// <summary>The grenade button; the object named "Grenade-Button" when not set.</summary>
    public TouchButton? grenadeButton;

    [Transient] public bool throwing;

    /// <summary>Grenades thrown so far, to tell new counts of the game manager apart.</summary>
    [Transient] public int thrown;

    private bool reportedMissingTemplate;

    protected override void Start()
    {
        if (!grenadeButton.Exists()) grenadeButton = SceneObject.Find(GameManager.GrenadeButtonName)?.GetComponent<TouchButton>();
        thrown = GameManager.instance?.grenade ?? 0;
    }

    // After every Update, so that a count made by this frame's button press throws in this frame.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        GameManager? manager = GameManager.instance;
        if (manager == null || weapon == null) return;
        while (thrown < manager.grenade)
        {
            thrown++;
            if (weapon.ammo > 0) Throw(manager);
        }
    }

    private void Throw(GameManager manager)
    {
        if (grenadeTemplate == null)
        {
            if (!reportedMissingTemplate) Log.Error($"GrenadeWeapon on {SceneObject.Path} has no grenade template; no grenade is thrown.", this);
            reportedMissingTemplate = true;
        }
        else
        {
            Transform aim = Aim;
            Vector3 start = aim.Position + aim.Forward * 0.6f;
            SceneObject copy = SceneObject.Instantiate(grenadeTemplate, start, Quaternion.LookRotation(aim.Forward));
            if (copy.GetComponent<ThrownGrenade>() is { } grenade) grenade.attacker = Attacker;
            else Log.Warning($"GrenadeWeapon on {SceneObject.Path}: the grenade template {grenadeTemplate.Name} has no ThrownGrenade; it will not explode.", this);
            if (copy.GetComponent<Rigidbody>() is { } body)
                body.Velocity = aim.Forward * throwSpeed + Vector3.UnitY * throwLift + PlayerVelocity();
            IgnorePlayer(copy);
            ShowShot();
        }
        weapon!.ammo = GrenadesLeft(manager, weapon.ammo);
        if (weapon.ammo > 0 && IsActiveAndEnabled) StartRoutine(ReadyNext());
    }

    /// <summary>
    /// What the game manager's grenade text shows after its count: the level's grenades (one in Survival)
    /// less those thrown. Outside both modes the text is not kept, and the throw just uses one up.
    /// </summary>
    public static int GrenadesLeft(GameManager manager, int ammoBeforeThrow) =>
        manager.mode is GameMode.Mission or GameMode.Survival ? manager.GrenadesLeft : Math.Max(0, ammoBeforeThrow - 1);

    private IEnumerator ReadyNext()
    {
        throwing = true;
        yield return new WaitForSeconds(throwCooldown);
        // Switching the button on while G is still held would press it again at once.
        yield return new WaitUntil(() => !grenadeButton.Exists() || grenadeButton.key == KeyCode.None || !Input.GetKey(grenadeButton.key));
        throwing = false;
        if (!grenadeButton.Exists()) yield break;
        grenadeButton.SetFirstAxisSide(AxisSide.Positive);
        grenadeButton.Enabled = true;
        if (grenadeButton.GetComponent<TouchPressRelay>() is { } relay) relay.Enabled = true;
    }

    private Vector3 PlayerVelocity() =>
        Avatar.Exists() && Avatar.GetComponent<CharacterController>() is { } body ? body.Velocity : Vector3.Zero;

    private void IgnorePlayer(SceneObject grenade)
    {
        if (!Avatar.Exists()) return;
        Collider[] own = grenade.GetComponentsInChildren<Collider>();
        foreach (Collider player in Avatar.GetComponentsInChildren<Collider>(true))
            foreach (Collider part in own)
                Physics.IgnoreCollision(part, player);
    }
}
