using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The player kit's player character: hit points with a read-out, damage with the damage-direction arrow,
/// a pain flash and a hurt sound, death (once: <see cref="isDead"/> stops the controls, the camera drops to
/// the floor and the level fails), healing and bullet time.
/// </summary>
public sealed class PlayerAvatar : Behaviour
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;

    /// <summary>Below this many hit points the captions say "[Low health]".</summary>
    public const float LowHealth = 25f;

    /// <summary>The crosshair object the game manager shows and hides.</summary>
    public SceneObject? crosshair;

    /// <summary>The red overlay flashed on every hit.</summary>
    public SceneObject? painFadeObj;

    /// <summary>How long the pain flash shows, in real seconds.</summary>
    public float painFlashSeconds = 0.3f;

    /// <summary>
    /// The scene's impact-effects service (NPC attacks take it from here when they wake, so set it in the
    /// scene; otherwise the avatar finds it when it wakes and again before its first frame).
    /// </summary>
    public ImpactFx? impactFx;

    /// <summary>The time scale during bullet time.</summary>
    public float bulletTimeScale = 0.35f;

    /// <summary>Shows the hit points (rounded up).</summary>
    public Text? healthText;

    /// <summary>Played on every hit while alive.</summary>
    public AudioClip? hurtSound;

    /// <summary>The kit's camera rig, dropped to the floor at death; found below the player when not set.</summary>
    public CameraRig? cameraRig;

    /// <summary>Set once the player has died; movement, weapons and look stop reading input.</summary>
    [Transient] public bool isDead;

    /// <summary>The stored "Game Type", read when the level starts.</summary>
    [Transient] public int gameType;

    [Transient] public bool BulletTimeActive { get; private set; }

    private AudioSource? voice;

    protected override void Awake()
    {
        impactFx ??= ImpactFx.instance;
        cameraRig ??= GetComponentInChildren<CameraRig>(true);
    }

    protected override void Start()
    {
        impactFx ??= ImpactFx.instance;
        gameType = ProgressStore.GameType.Get();
    }

    protected override void Update()
    {
        if (!healthText.Exists()) return;
        string shown = Math.Max(0, (int)MathF.Ceiling(hitPoints)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (healthText.Content != shown) healthText.Content = shown;
    }

    /// <summary>Takes damage from an attacker (NPC attacks call this).</summary>
    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        if (isDead || hitPoints <= 0f) return;
        if (attacker.Exists()) IndicatorDamage.instance?.indicatorArrow(attacker);
        bool wasHealthy = hitPoints >= LowHealth;
        hitPoints -= damage;
        if (wasHealthy && hitPoints < LowHealth && hitPoints > 0f) CaptionLines.Say("CaptionLowHealth");
        PainFlash();
        PlayHurt();
        if (hitPoints <= 0f) Die();
    }

    /// <summary>Restores hit points up to the maximum; the dead are not healed. Food and drink heal the same.</summary>
    public void HealPlayer(float amount, bool isFoodOrDrink = false)
    {
        if (isDead) return;
        hitPoints = Math.Min(maximumHitPoints, hitPoints + amount);
    }

    /// <summary>Slows the game for that many real seconds; a request while bullet time runs is ignored.</summary>
    public void BulletTime(float seconds)
    {
        if (BulletTimeActive || isDead) return;
        BulletTimeActive = true;
        ApplyTimeScale();
        StartRoutine(RunBulletTime(seconds));
    }

    private IEnumerator RunBulletTime(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        EndBulletTime();
    }

    protected override void OnDisable()
    {
        if (BulletTimeActive) EndBulletTime();
    }

    private void EndBulletTime()
    {
        BulletTimeActive = false;
        ApplyTimeScale();
    }

    // In a level the game manager owns the clock and counts bullet time in; alone, the avatar sets it. Neither
    // wakes a stopped clock (pause, result screen).
    private void ApplyTimeScale()
    {
        if (GameManager.instance is { } manager) manager.ApplyTimeScale();
        else if (Time.TimeScale > 0f) Time.TimeScale = BulletTimeActive ? bulletTimeScale : 1f;
    }

    private void Die()
    {
        if (isDead) return;
        isDead = true;
        hitPoints = 0f;
        if (BulletTimeActive) EndBulletTime();
        if (cameraRig.Exists()) cameraRig.DropToFloor();
        GameManager? manager = GameManager.instance;
        if (manager == null) Log.Warning("PlayerAvatar: the player died but the scene has no GameManager to end the level.", this);
        else manager.levelfail();
    }

    private void PlayHurt()
    {
        if (hurtSound == null) return;
        voice ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        voice.PlayOneShot(hurtSound);
    }

    private void PainFlash()
    {
        if (!painFadeObj.Exists()) return;
        painFadeObj.SetActive(true);
        if (painFadeObj.GetComponent<Graphic>() is { } overlay)
        {
            overlay.CrossFadeAlpha(1f, 0f, true);
            overlay.CrossFadeAlpha(0f, painFlashSeconds, true);
        }
        StopRoutine(nameof(HidePainFlash));
        if (IsActiveAndEnabled) StartRoutine(HidePainFlash());
    }

    private IEnumerator HidePainFlash()
    {
        yield return new WaitForSecondsRealtime(painFlashSeconds);
        if (painFadeObj.Exists()) painFadeObj.SetActive(false);
    }
}
