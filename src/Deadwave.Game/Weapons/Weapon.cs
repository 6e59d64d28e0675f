using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The game's own first-person weapon: a hitscan gun that traces rays, a projectile gun that launches
/// copies of a template, or a beam that draws a reflecting line and hurts what it touches every frame.
/// It reads the player's "Fire1", "Cancel" and "Reload" buttons (or is driven through <see cref="AIFiring"/>),
/// keeps its magazine, rate of fire, bursts, warm-up charge and beam heat, kicks its model back on every
/// shot and draws its crosshair and ammunition or heat read-out.
/// </summary>
public sealed class Weapon : Behaviour
{
    /// <summary>The shared instance behind <see cref="instance"/>.</summary>
    public static Weapon? GlobalRefrence;

    /// <summary>The shared weapon, found in the scene when the reference is empty.</summary>
    public static Weapon? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>The warning for a pool name that names no pool; the second sentence says how to fix it.</summary>
    internal const string PoolWarning = "Bullet Hole Pool does not exist or does not have a BulletHolePool component.  " + PoolHint;

    internal const string DefaultPoolWarning = "Default Bullet Hole Pool does not have a BulletHolePool component.  " + PoolHint;

    private const string PoolHint = "Please assign GameObjects in the inspector that have a BulletHolePool component.";

    internal const string NoProjectile = "Projectile to be instantiated is null.  Make sure to set the Projectile field in the inspector.";

    internal const string NoWeaponModel = "Weapon Model is null.  Make sure to set the Weapon Model field in the inspector.";

    public WeaponType type = WeaponType.Projectile;

    /// <summary>Also send "Damage" to what is hit.</summary>
    public bool shooterAIEnabled;

    /// <summary>Reserved; nothing depends on it.</summary>
    public bool bloodyMessEnabled;

    /// <summary>A free tag for the scene; the weapon itself never reads it.</summary>
    public int weaponType;

    public Auto auto = Auto.Full;

    /// <summary>Reads the player's buttons and plays recoil on the model.</summary>
    public bool playerWeapon = true;

    /// <summary>The visible model that recoil moves (the own object when not set).</summary>
    public SceneObject? weaponModel;

    /// <summary>Origin and forward axis of rays and beams (the own transform when not set).</summary>
    public Transform? raycastStartSpot;

    /// <summary>Seconds between announcing a shot and making it, for weapons driven through <see cref="AIFiring"/>.</summary>
    public float delayBeforeFire;

    // Warm-up: charge while the trigger is held, shoot on release.
    public bool warmup;
    public float maxWarmup = 2f;
    public bool multiplyForce = true;
    public bool multiplyPower;
    public float powerMultiplier = 1f;
    public float initialForceMultiplier = 1f;
    public bool allowCancel;

    /// <summary>The warm-up charge, in seconds held.</summary>
    [Transient] public float heat;

    // Projectiles.
    public SceneObject? projectile;
    public Transform? projectileSpawnSpot;

    // Beam.
    public bool reflect = true;

    /// <summary>When set, the beam reflects only off objects whose mesh uses exactly this material.</summary>
    public Material? reflectionMaterial;

    /// <summary>Most ray casts per beam frame.</summary>
    public int maxReflections = 5;

    public string beamTypeName = "laser_beam";
    public float maxBeamHeat = 1f;
    public bool infiniteBeam;
    public Material? beamMaterial;
    public Color beamColor = new(1f, 0f, 0f, 1f);
    public float startBeamWidth = 0.5f;
    public float endBeamWidth = 1f;

    [Transient] public float beamHeat;

    /// <summary>Locked out after overheating, until the heat falls to half of <see cref="maxBeamHeat"/>.</summary>
    [Transient] public bool coolingDown;

    /// <summary>The object drawing the beam, while it exists.</summary>
    [Transient] public SceneObject? beamGO;

    /// <summary>The beam fired during this frame.</summary>
    [Transient] public bool beaming;

    /// <summary>When this gun last fired a shot or its beam (game time); zombies within hearing of a recent shot come.</summary>
    [Transient] public float lastShotTime = -100f;

    // Power and range.
    public float power = 80f;
    public float forceMultiplier = 10f;
    public float beamPower = 1f;
    public float range = 9999f;

    // Rate of fire.
    public float rateOfFire = 10f;
    [Transient] public float actualROF;
    [Transient] public float fireTimer;

    // Ammunition.
    public bool infiniteAmmo;
    public int ammoCapacity = 12;
    public int shotPerRound = 1;
    [Transient] public int currentAmmo;
    public float reloadTime = 2f;
    public bool showCurrentAmmo = true;
    public bool reloadAutomatically = true;

    // Accuracy.
    public float accuracy = 80f;
    [Transient] public float currentAccuracy;
    public float accuracyDropPerShot = 1f;
    public float accuracyRecoverRate = 0.1f;

    // Bursts.
    public int burstRate = 3;
    public float burstPause;
    [Transient] public int burstCounter;
    [Transient] public float burstTimer;

    // Recoil.
    public bool recoil = true;
    public float recoilKickBackMin = 0.1f;
    public float recoilKickBackMax = 0.3f;
    public float recoilRotationMin = 0.1f;
    public float recoilRotationMax = 0.25f;
    public float recoilRecoveryRate = 0.01f;

    // Shells.
    public bool spitShells;
    public SceneObject? shell;
    public float shellSpitForce = 1f;
    public float shellForceRandom = 0.5f;
    public float shellSpitTorqueX;
    public float shellSpitTorqueY;
    public float shellTorqueRandom = 1f;
    public Transform? shellSpitPosition;

    // Effects.
    public bool makeMuzzleEffects = true;
    public SceneObject?[] muzzleEffects = [null];
    public Transform? muzzleEffectsPosition;
    public bool makeHitEffects = true;
    public SceneObject?[] hitEffects = [null];

    // Bullet holes.
    public bool makeBulletHoles = true;
    public BulletHoleSystem bhSystem = BulletHoleSystem.Tag;
    public List<string> bulletHolePoolNames = [];
    public List<string> defaultBulletHolePoolNames = [];
    public List<SmartBulletHoleGroup> bulletHoleGroups = [];
    public List<BulletHolePool?> defaultBulletHoles = [];
    public List<SmartBulletHoleGroup> bulletHoleExceptions = [];

    // Crosshair.
    public bool showCrosshair = true;
    public Texture? crosshairTexture;
    public int crosshairLength = 10;
    public int crosshairWidth = 4;
    public float startingCrosshairSize = 10f;
    [Transient] public float currentCrosshairSize;

    // Sounds.
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
    public AudioClip? dryFireSound;

    /// <summary>The trigger is armed; a semi-automatic shot disarms it until "Fire1" is released.</summary>
    [Transient] public bool canFire = true;

    private AudioSource? audioSource;
    private Material? appliedBeamMaterial;
    private readonly List<Vector3> beamPoints = [];
    private readonly List<BulletHolePool?> candidates = [];
    private HashSet<string>? warned;

    private AudioSource Sound => audioSource.Exists() ? audioSource : audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();

    private Transform RayStart => raycastStartSpot.Exists() ? raycastStartSpot : Transform;

    private Transform MuzzleSpot => muzzleEffectsPosition.Exists() ? muzzleEffectsPosition : Transform;

    private Transform SpawnSpot => projectileSpawnSpot.Exists() ? projectileSpawnSpot : Transform;

    /// <summary>The firing gate: the rate-of-fire interval has passed, the burst is not full and the trigger is armed.</summary>
    private bool GateOpen => fireTimer >= actualROF && burstCounter < burstRate && canFire;

    // ---------------------------------------------------------------- set-up and frame step

    protected override void Start()
    {
        actualROF = rateOfFire == 0f ? 0.01f : 1f / rateOfFire;
        fireTimer = 0f;
        currentCrosshairSize = startingCrosshairSize;
        currentAmmo = ammoCapacity;
        // A fresh weapon is at its resting accuracy, not at the worst spread.
        currentAccuracy = accuracy;

        // Every sound of the weapon plays through one source on its own object.
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();

        raycastStartSpot = RayStart;
        muzzleEffectsPosition = MuzzleSpot;
        projectileSpawnSpot = SpawnSpot;
        if (!weaponModel.Exists()) weaponModel = SceneObject;
        crosshairTexture ??= new Texture(0, 0, "Crosshair");

        for (int i = 0; i < bulletHolePoolNames.Count; i++)
        {
            BulletHolePool? pool = FindPool(bulletHolePoolNames[i]);
            if (pool == null)
            {
                Log.Warning(PoolWarning, this);
                continue;
            }
            if (i >= bulletHoleGroups.Count)
            {
                Log.Error($"Weapon {SceneObject.Path}: bulletHolePoolNames[{i}] (\"{bulletHolePoolNames[i]}\") has no entry in bulletHoleGroups to fill ({bulletHoleGroups.Count} entries).", this);
                continue;
            }
            bulletHoleGroups[i].bulletHole = pool;
        }

        for (int i = 0; i < defaultBulletHolePoolNames.Count; i++)
        {
            BulletHolePool? pool = FindPool(defaultBulletHolePoolNames[i]);
            if (pool == null)
            {
                Log.Warning(DefaultPoolWarning, this);
                continue;
            }
            if (i >= defaultBulletHoles.Count)
            {
                Log.Error($"Weapon {SceneObject.Path}: defaultBulletHolePoolNames[{i}] (\"{defaultBulletHolePoolNames[i]}\") has no entry in defaultBulletHoles to fill ({defaultBulletHoles.Count} entries).", this);
                continue;
            }
            defaultBulletHoles[i] = pool;
        }
    }

    private static BulletHolePool? FindPool(string name) => SceneObject.Find(name)?.GetComponent<BulletHolePool>();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        currentAccuracy = Mathf.Lerp(currentAccuracy, accuracy, accuracyRecoverRate * dt);
        currentCrosshairSize = startingCrosshairSize + (accuracy - currentAccuracy) * 0.8f;
        fireTimer += dt;

        if (playerWeapon) CheckForUserInput();

        if (reloadAutomatically && currentAmmo <= 0) Reload();

        if (playerWeapon && recoil && type != WeaponType.Beam && weaponModel.Exists())
        {
            // The model drifts back to the weapon's own placement after each kick.
            Transform model = weaponModel.Transform;
            float t = recoilRecoveryRate * dt;
            model.Position = Vector3.LerpClamped(model.Position, Transform.Position, t);
            model.Rotation = Quaternion.LerpClamped(model.Rotation, Transform.Rotation, t);
        }

        if (type == WeaponType.Beam)
        {
            if (!beaming) StopBeam();
            beaming = false;
        }
    }

    /// <summary>One frame of the player's trigger, reload and cancel buttons.</summary>
    private void CheckForUserInput()
    {
        float dt = Time.DeltaTime;
        bool held = PlayInput.GetButton(InputNames.Fire1);
        bool released = PlayInput.GetButtonUp(InputNames.Fire1);

        // The gate is tested once for both the held and the released step.
        if (type is WeaponType.Raycast or WeaponType.Projectile && GateOpen)
        {
            if (held)
            {
                if (!warmup) Shoot();
                else if (heat < maxWarmup) heat += dt;
            }
            if (warmup && released)
            {
                if (allowCancel && PlayInput.GetButton(InputNames.Cancel)) heat = 0f;
                else Shoot();
            }
        }

        BurstPause();

        if (type == WeaponType.Beam)
        {
            if (held && beamHeat <= maxBeamHeat && !coolingDown) Beam();
            else StopBeam();
            UpdateOverheat();
        }

        if (PlayInput.GetButtonDown(InputNames.Reload)) Reload();

        if (released) canFire = true;
    }

    private void Shoot()
    {
        if (type == WeaponType.Raycast) Fire();
        else Launch();
    }

    /// <summary>After a full burst, wait <see cref="burstPause"/> seconds before the next one may start.</summary>
    private void BurstPause()
    {
        if (burstCounter < burstRate) return;
        burstTimer += Time.DeltaTime;
        if (burstTimer >= burstPause)
        {
            burstCounter = 0;
            burstTimer = 0f;
        }
    }

    /// <summary>Locks the beam at full heat and frees it again at half heat; in between the lock keeps its state.</summary>
    private void UpdateOverheat()
    {
        if (beamHeat >= maxBeamHeat) coolingDown = true;
        else if (beamHeat <= 0.5f * maxBeamHeat) coolingDown = false;
    }

    // ---------------------------------------------------------------- magazine and non-player entries

    /// <summary>Refills the magazine at once; the next shot waits for the reload time on top of the usual interval.</summary>
    private void Reload()
    {
        currentAmmo = ammoCapacity;
        fireTimer = -reloadTime;
        Sound.PlayOneShot(reloadSound);
        SendMessageUpwards("OnGunlinesReload");
    }

    private void DryFire() => Sound.PlayOneShot(dryFireSound);

    /// <summary>One frame of trigger logic for a weapon that no player holds.</summary>
    public void AIFiring()
    {
        if (type == WeaponType.Raycast && GateOpen) StartRoutine(DelayFire());
        else if (type == WeaponType.Projectile && fireTimer >= actualROF && canFire) StartRoutine(DelayLaunch());

        BurstPause();

        if (type == WeaponType.Beam)
        {
            if (beamHeat <= maxBeamHeat && !coolingDown) Beam();
            else StopBeam();
            UpdateOverheat();
        }
    }

    /// <summary>The same as <see cref="AIFiring"/>.</summary>
    public void RemoteFire() => AIFiring();

    private IEnumerator DelayFire()
    {
        // Counted at once, so the next frame's AIFiring does not start a second shot during the wait.
        CountShot();
        SendMessageUpwards("OnGunlinesFire");
        yield return new WaitForSeconds(delayBeforeFire);
        Fire();
    }

    private IEnumerator DelayLaunch()
    {
        CountShot();
        SendMessageUpwards("OnGunlinesLaunch");
        yield return new WaitForSeconds(delayBeforeFire);
        Launch();
    }

    private void CountShot()
    {
        fireTimer = 0f;
        burstCounter++;
        if (auto == Auto.Semi) canFire = false;
    }

    // ---------------------------------------------------------------- shot prologue and epilogue

    /// <summary>The common start of a shot; false when the magazine was empty (a dry fire, which still counts as a shot).</summary>
    private bool BeginShot()
    {
        CountShot();
        if (currentAmmo <= 0)
        {
            DryFire();
            return false;
        }
        if (!infiniteAmmo) currentAmmo--;
        return true;
    }

    /// <summary>The common end of a shot: recoil, muzzle effect, shell and sound.</summary>
    private void EndShot()
    {
        lastShotTime = Time.time;
        if (recoil) Recoil();

        if (makeMuzzleEffects && PickEffect() is { } muzzle)
            SceneObject.Instantiate(muzzle, MuzzleSpot.Position, MuzzleSpot.Rotation);

        if (spitShells) SpitShell();

        Sound.PlayOneShot(fireSound);
    }

    /// <summary>A random slot of <see cref="muzzleEffects"/>; null when that slot is empty.</summary>
    private SceneObject? PickEffect()
    {
        if (muzzleEffects.Length == 0)
        {
            WarnOnce("muzzle", $"Weapon {SceneObject.Path} makes muzzle effects but its muzzleEffects list has no slot.");
            return null;
        }
        SceneObject? effect = muzzleEffects[Rng.Range(0, muzzleEffects.Length)];
        return effect.Exists() ? effect : null;
    }

    private void SpitShell()
    {
        if (!shell.Exists())
        {
            WarnOnce("shell", $"Weapon {SceneObject.Path} spits shells but has no shell template.");
            return;
        }
        Transform spot = shellSpitPosition.Exists() ? shellSpitPosition : Transform;
        SceneObject copy = SceneObject.Instantiate(shell, spot.Position, spot.Rotation);
        if (copy.GetComponent<Rigidbody>() is not { } body)
        {
            WarnOnce("shell body", $"Weapon {SceneObject.Path}: the shell template {shell.Name} has no Rigidbody to throw.");
            return;
        }
        // Three draws, in this order: force, then spin about x, then spin about y.
        float force = shellSpitForce + Rng.Range(0f, shellForceRandom);
        float spinX = shellSpitTorqueX + Rng.Range(-shellTorqueRandom, shellTorqueRandom);
        float spinY = shellSpitTorqueY + Rng.Range(-shellTorqueRandom, shellTorqueRandom);
        body.AddRelativeForce(new Vector3(force, 0f, 0f), ForceMode.Impulse);
        body.AddRelativeTorque(new Vector3(spinX, spinY, 0f), ForceMode.Impulse);
    }

    // ---------------------------------------------------------------- hitscan

    /// <summary>One hitscan shot: <see cref="shotPerRound"/> rays, each spread by the current accuracy.</summary>
    private void Fire()
    {
        if (!BeginShot()) return;

        Transform start = RayStart;
        for (int i = 0; i < shotPerRound; i++)
        {
            float v = (100f - currentAccuracy) / 1000f;
            float x = Rng.Range(-v, v), y = Rng.Range(-v, v), z = Rng.Range(-v, v);
            Vector3 direction = (start.Forward + new Vector3(x, y, z)).Normalized;
            currentAccuracy = MathF.Max(currentAccuracy - accuracyDropPerShot, 0f);

            if (!Physics.Raycast(start.Position, direction, out RaycastHit hit, range)) continue;
            SceneObject target = hit.Collider.SceneObject;

            float damage = power;
            if (warmup)
            {
                // The charge goes to the first ray that hits; later hits of the shot get nothing.
                damage = power * heat * powerMultiplier;
                heat = 0f;
            }

            target.SendMessageUpwards("ChangeHealth", -damage);
            target.GetComponent<ExplosiveObjectReceiver>()?.ApplyDamage(100f);
            ShotDamage.Apply(target, damage, direction, Transform.Position, Transform);
            if (shooterAIEnabled) hit.Transform.SceneObject.SendMessageUpwards("Damage", damage / 100f);

            MakeBulletHole(hit);
            MakeHitEffects(hit);
            hit.Rigidbody?.AddForce(direction * power * forceMultiplier, ForceMode.Force);
        }

        EndShot();
    }

    private void MakeHitEffects(in RaycastHit hit)
    {
        if (!makeHitEffects) return;
        foreach (SceneObject? effect in hitEffects)
            if (effect.Exists()) SceneObject.Instantiate(effect, hit.Point, ShotDamage.OnSurface(hit.Normal));
    }

    // ---------------------------------------------------------------- bullet holes

    private void MakeBulletHole(in RaycastHit hit)
    {
        foreach (SmartBulletHoleGroup? rule in bulletHoleExceptions)
            if (rule != null && Matches(rule, hit)) return;
        if (!makeBulletHoles) return;

        // The pools of every matching rule (a rule listed twice counts twice), else one per default entry.
        candidates.Clear();
        foreach (SmartBulletHoleGroup? rule in bulletHoleGroups)
            if (rule != null && Matches(rule, hit)) candidates.Add(rule.bulletHole);
        if (candidates.Count == 0) candidates.AddRange(defaultBulletHoles);
        if (candidates.Count == 0)
        {
            WarnOnce("holes", $"Weapon {SceneObject.Path} makes bullet holes but has no rule for {hit.Collider.SceneObject.Path} and no default pool.");
            return;
        }

        BulletHolePool? chosen = candidates[Rng.Range(0, candidates.Count)];
        candidates.Clear();
        if (chosen.Exists()) chosen.PlaceBulletHole(hit.Point, ShotDamage.OnSurface(hit.Normal));
    }

    /// <summary>Whether a surface rule matches the hit collider, by the weapon's bullet-hole system; materials are compared by identity.</summary>
    private bool Matches(SmartBulletHoleGroup rule, in RaycastHit hit) => bhSystem switch
    {
        BulletHoleSystem.Tag => hit.Collider.SceneObject.Tag == rule.tag,
        BulletHoleSystem.Material => FindMeshRenderer(hit.Collider.SceneObject) is { } renderer && ReferenceEquals(renderer.SharedMaterial, rule.material),
        BulletHoleSystem.Physic_Material => ReferenceEquals(hit.Collider.SharedMaterial, rule.physicMaterial),
        _ => false,
    };

    /// <summary>
    /// The mesh renderer that stands for an object: its own when it has a renderer (none when that renderer
    /// is of another kind), else the first active one below it, else the nearest on a parent.
    /// </summary>
    internal static MeshRenderer? FindMeshRenderer(SceneObject go)
    {
        if (go.GetComponent<Renderer>() != null) return go.GetComponent<MeshRenderer>();
        MeshRenderer? found = go.GetComponentsInChildren<MeshRenderer>().FirstOrDefault(r => r.Enabled);
        for (Transform? t = go.Transform.Parent; found == null && t != null; t = t.Parent)
            found = t.SceneObject.GetComponent<MeshRenderer>();
        return found;
    }

    // ---------------------------------------------------------------- projectiles

    /// <summary>One projectile shot; a warm-up charge goes to the first projectile of the shot.</summary>
    public void Launch()
    {
        if (!BeginShot()) return;

        Transform spot = SpawnSpot;
        for (int i = 0; i < shotPerRound; i++)
        {
            if (!projectile.Exists())
            {
                Log.Warning(NoProjectile, this);
                continue;
            }
            SceneObject copy = SceneObject.Instantiate(projectile, spot.Position, spot.Rotation);
            if (!warmup) continue;
            if (multiplyPower) copy.SendMessage("MultiplyDamage", heat * powerMultiplier);
            if (multiplyForce) copy.SendMessage("MultiplyInitialForce", heat * initialForceMultiplier);
            heat = 0f;
        }

        EndShot();
    }

    // ---------------------------------------------------------------- beam

    /// <summary>One frame of beam: heat, the reflecting line, damage to everything it touches, effects and the looping sound.</summary>
    private void Beam()
    {
        float dt = Time.DeltaTime;
        SendMessageUpwards("OnGunlinesBeaming");
        beaming = true;
        lastShotTime = Time.time;
        if (!infiniteBeam) beamHeat += dt;

        LineRenderer line = BeamLine();
        if (!ReferenceEquals(appliedBeamMaterial, beamMaterial) || !line.HasOwnMaterial)
        {
            line.SharedMaterial = beamMaterial;
            appliedBeamMaterial = beamMaterial;
        }
        line.Material.SetColor("_TintColor", beamColor);
        line.StartWidth = startBeamWidth;
        line.EndWidth = endBeamWidth;

        Transform start = RayStart;
        beamPoints.Clear();
        beamPoints.Add(start.Position);
        Vector3 origin = start.Position;
        Vector3 direction = start.Forward;
        Vector3 previous = origin;
        int casts = 0;
        while (true)
        {
            Vector3 unit = direction.Normalized;
            if (!Physics.Raycast(origin, unit, out RaycastHit hit, range))
            {
                beamPoints.Add(origin + unit * range);
                break;
            }
            origin = hit.Point;
            direction = Vector3.Reflect(hit.Point - previous, hit.Normal);
            previous = hit.Point;

            MakeHitEffects(hit);
            SceneObject target = hit.Collider.SceneObject;
            target.SendMessageUpwards("ChangeHealth", -beamPower);
            // A fixed 100 per frame and per touching segment, whatever the beam's power.
            ShotDamage.Apply(target, 100f, unit, Transform.Position, Transform);
            if (shooterAIEnabled) hit.Transform.SceneObject.SendMessageUpwards("Damage", beamPower / 100f);

            beamPoints.Add(hit.Point);
            casts++;
            if (casts >= maxReflections || !reflect) break;
            if (reflectionMaterial != null &&
                !(FindMeshRenderer(target) is { } renderer && ReferenceEquals(renderer.SharedMaterial, reflectionMaterial)))
                break;
        }

        line.PositionCount = beamPoints.Count;
        for (int i = 0; i < beamPoints.Count; i++) line.SetPosition(i, beamPoints[i]);

        if (makeMuzzleEffects)
        {
            Transform muzzle = MuzzleSpot;
            for (int i = 1; i < beamPoints.Count; i++)
                if (PickEffect() is { } effect) SceneObject.Instantiate(effect, beamPoints[i], muzzle.Rotation);
            if (PickEffect() is { } flash) SceneObject.Instantiate(flash, muzzle.Position, muzzle.Rotation, start);
        }

        AudioSource source = Sound;
        if (!source.IsPlaying)
        {
            source.Clip = fireSound;
            source.Play();
        }
    }

    /// <summary>The line renderer of the beam object, made (as a child of the weapon) when there is none.</summary>
    private LineRenderer BeamLine()
    {
        if (beamGO.Exists() && beamGO.GetComponent<LineRenderer>() is { } existing) return existing;
        beamGO = new SceneObject(beamTypeName);
        beamGO.Transform.SetParent(Transform, worldPositionStays: false);
        appliedBeamMaterial = null;
        return beamGO.AddComponent<LineRenderer>();
    }

    /// <summary>One frame of beam shutdown: cools the beam, stops its sound and removes the line.</summary>
    public void StopBeam()
    {
        beamHeat = MathF.Max(beamHeat - Time.DeltaTime, 0f);
        Sound.Stop();
        if (beamGO.Exists()) SceneObject.Destroy(beamGO);
        beamGO = null;
        SendMessageUpwards("OnGunlinesStopBeaming");
    }

    // ---------------------------------------------------------------- recoil

    /// <summary>Kicks the model back and tips its muzzle up by random amounts.</summary>
    private void Recoil()
    {
        if (!playerWeapon) return;
        if (!weaponModel.Exists())
        {
            Log.Warning(NoWeaponModel, this);
            return;
        }
        float kick = Rng.Range(recoilKickBackMin, recoilKickBackMax);
        float rise = Rng.Range(recoilRotationMin, recoilRotationMax);
        weaponModel.Transform.Translate(new Vector3(0f, 0f, -kick), Space.Self);
        weaponModel.Transform.Rotate(new Vector3(-rise, 0f, 0f), Space.Self);
    }

    // ---------------------------------------------------------------- GUI

    protected override void OnGUI()
    {
        if (type is WeaponType.Projectile or WeaponType.Beam) currentAccuracy = accuracy;

        if (showCrosshair)
        {
            int cx = Screen.Width / 2, cy = Screen.Height / 2;
            float length = crosshairLength, width = crosshairWidth, size = currentCrosshairSize;
            int halfWidth = crosshairWidth / 2;
            Gui.DrawTexture(new Rect(cx - length - size, cy - halfWidth, length, width), crosshairTexture);
            Gui.DrawTexture(new Rect(cx + size, cy - halfWidth, length, width), crosshairTexture);
            Gui.DrawTexture(new Rect(cx - halfWidth, cy - length - size, width, length), crosshairTexture);
            Gui.DrawTexture(new Rect(cx - halfWidth, cy + size, width, length), crosshairTexture);
        }

        if (showCurrentAmmo) Gui.Label(new Rect(10f, Screen.Height - 30, 100f, 20f), ReadoutText);
    }

    /// <summary>The read-out: rounds left, or for a beam the heat against its limit in hundredths.</summary>
    internal string ReadoutText => type == WeaponType.Beam
        ? "Heat: " + (int)(beamHeat * 100f) + "/" + (int)(maxBeamHeat * 100f)
        : "Ammo: " + currentAmmo;

    /// <summary>Logs a set-up problem once per weapon, so a broken setting does not flood the log every shot.</summary>
    private void WarnOnce(string key, string text)
    {
        warned ??= [];
        if (warned.Add(key)) Log.Warning(text, this);
    }
}
