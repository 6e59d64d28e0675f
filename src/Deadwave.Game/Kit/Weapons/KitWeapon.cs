namespace Deadwave.Game;

/// <summary>
/// What the kit's weapon behaviours share: the <see cref="ArsenalWeapon"/> beside them (slot, ammunition,
/// the state NPCs listen to), the inventory above them, the aim (the player's view), whether the controls
/// are live, and the look of a shot on the weapon model — a kick back and up that settles, the muzzle flash
/// shown for a moment, the fire sound and <see cref="onFire"/> (for models that animate themselves).
/// <para>
/// The model is the object set as <see cref="model"/>; the muzzle and flash default to the children named
/// "Muzzle" and "Muzzle Flash". Leave <see cref="model"/> unset when the model moves itself on a shot (a
/// weapon view model with its own sway: bind <see cref="onFire"/> to the sway's kick instead).
/// </para>
/// </summary>
[RequiresComponent(typeof(ArsenalWeapon))]
public abstract class KitWeapon : Behaviour
{
    public const string MuzzleName = "Muzzle";
    public const string FlashName = "Muzzle Flash";

    /// <summary>The weapon model that kicks on a shot (optional).</summary>
    public Transform? model;

    /// <summary>Where projectiles leave the weapon; the view when not set.</summary>
    public Transform? muzzle;

    /// <summary>Shown for <see cref="flashSeconds"/> after each shot.</summary>
    public SceneObject? muzzleFlash;

    public float flashSeconds = 0.05f;
    public AudioClip? fireSound;

    /// <summary>How far a shot pushes the model back (m) and tips it up (degrees); how fast it settles (per second).</summary>
    public float recoilKick = 0.04f;
    public float recoilPitch = 4f;
    public float recoilRecovery = 14f;

    /// <summary>Raised on every shot, swing or throw.</summary>
    public SceneEvent onFire = new();

    /// <summary>The inventory record on this object.</summary>
    [Transient] public ArsenalWeapon? weapon;

    /// <summary>The inventory this weapon belongs to (the nearest one above it), if any.</summary>
    [Transient] public PlayerArsenal? arsenal;

    protected AudioSource? Speaker { get; private set; }

    private Vector3 modelRestPosition;
    private Quaternion modelRestRotation = Quaternion.Identity;
    private float kick;
    private float flashLeft;

    protected override void Awake()
    {
        weapon = GetComponent<ArsenalWeapon>();
        if (weapon == null) Log.Error($"{GetType().Name} on {SceneObject.Path} needs an ArsenalWeapon beside it.", this);
        arsenal = GetComponentInParent<PlayerArsenal>();
        Speaker = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        if (Flash is { } flash) flash.SetActive(false);
        if (model.Exists())
        {
            modelRestPosition = model.LocalPosition;
            modelRestRotation = model.LocalRotation;
        }
    }

    protected override void OnDisable()
    {
        kick = 0f;
        flashLeft = 0f;
        if (Flash is { } flash) flash.SetActive(false);
        PoseModel();
    }

    /// <summary>The muzzle: as set, else the child named "Muzzle" (looked up when first needed, since models may build themselves).</summary>
    [Transient] public Transform? Muzzle => muzzle.Exists() ? muzzle : muzzle = FindBelow(MuzzleName)?.Transform;

    /// <summary>The flash: as set, else the child named "Muzzle Flash".</summary>
    [Transient] public SceneObject? Flash => muzzleFlash.Exists() ? muzzleFlash : muzzleFlash = FindBelow(FlashName);

    /// <summary>The player avatar: the inventory's, else the game manager's.</summary>
    [Transient] public PlayerAvatar? Avatar => arsenal.Exists() && arsenal.avatar.Exists() ? arsenal.avatar : GameManager.instance?.playerAvatar;

    /// <summary>The player can use the weapon: alive and the game not paused.</summary>
    [Transient] public bool ControlsLive => Time.TimeScale > 0f && !(Avatar is { isDead: true });

    /// <summary>The view the weapon aims along.</summary>
    [Transient] public Transform Aim => arsenal.Exists() ? arsenal.Aim : Transform;

    /// <summary>The player's transform, passed to what the weapon hurts.</summary>
    [Transient] public Transform Attacker => weapon?.playerObj.Exists() == true ? weapon.playerObj.Transform : Avatar.Exists() ? Avatar.Transform : Transform;

    /// <summary>Rounds loaded, as the magazine read-out shows them ("" for none).</summary>
    [Transient] public virtual string MagazineReadout => "";

    /// <summary>Spare rounds, as the ammunition read-out shows them ("" for none).</summary>
    [Transient] public virtual string AmmoReadout => weapon != null ? NumberText.Of(weapon.ammo) : "";

    /// <summary>A shot's look and sound: kick, flash, fire sound, <see cref="onFire"/>.</summary>
    protected void ShowShot(float strength = 1f)
    {
        kick = Math.Min(1.5f, kick + strength);
        if (Flash is { } flash)
        {
            flash.SetActive(true);
            flashLeft = flashSeconds;
        }
        PlaySound(fireSound);
        onFire.Invoke();
    }

    protected void PlaySound(AudioClip? clip)
    {
        if (clip != null && Speaker.Exists()) Speaker.PlayOneShot(clip);
    }

    /// <summary>An extra turn of the model (a knife swing), on top of its rest pose and the kick.</summary>
    protected virtual Quaternion ModelMotion => Quaternion.Identity;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        kick *= MathF.Exp(-recoilRecovery * dt);
        if (flashLeft > 0f)
        {
            flashLeft -= dt;
            if (flashLeft <= 0f && Flash is { } flash) flash.SetActive(false);
        }
        PoseModel();
    }

    private void PoseModel()
    {
        if (!model.Exists()) return;
        model.LocalPosition = modelRestPosition + new Vector3(0f, 0f, -recoilKick * kick);
        model.LocalRotation = modelRestRotation * ModelMotion * Quaternion.Euler(-recoilPitch * kick, 0f, 0f);
    }

    private SceneObject? FindBelow(string name)
    {
        foreach (SceneObject o in SceneObject.EnumerateTree())
            if (o != SceneObject && o.Name == name) return o;
        return null;
    }
}
