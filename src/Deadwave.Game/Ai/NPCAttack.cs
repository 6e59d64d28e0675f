namespace Deadwave.Game;

/// <summary>
/// The strike of an NPC: each shot is one ray from the NPC's eyes to an aim point near its target, with a random
/// spread beyond 2.5 m. Whatever the ray hits first (other than the NPC itself) is pushed, gets an impact effect
/// (not the player) and takes 4.5 to 9 damage through the damage entry of its kind. A zombie's bite is such a shot
/// with <see cref="isMeleeAttack"/> set; an armed NPC fires bursts: the brain's attack opens a burst with
/// <see cref="Fire"/>, and the per-frame update continues it, at most one shot per frame and at least
/// <see cref="fireRate"/> apart, while the brain's target stays valid.
/// </summary>
[RequiresComponent(typeof(AI))]
public sealed class NPCAttack : Behaviour
{
    public static NPCAttack? GlobalRefrence;

    public static NPCAttack? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>Half-width of the random spread added to each axis of the aim point (m).</summary>
    public float inaccuracy = 0.5f;

    /// <summary>Least time between two shots of a burst (s); the flash shows for a third of it.</summary>
    public float fireRate = 0.097f;

    /// <summary>Shots per burst, the first included (0 and 1 both give one shot).</summary>
    public int burstShots;

    /// <summary>Upper bound (exclusive) of the random number of extra shots of a burst.</summary>
    public int randomShots;

    /// <summary>Strength of the push given to a rigid body a shot hits.</summary>
    public float force = 20f;

    public bool isMeleeAttack;

    /// <summary>Shown briefly after each shot.</summary>
    public Renderer? muzzleFlash;

    /// <summary>Base damage of one shot; every NPC uses this value.</summary>
    [Transient] public float damage = 4.5f;

    [Transient] public AI? AIComponent;
    [Transient] public ImpactFx? ImpactFxComponent;
    [Transient] public PlayerMotor? PlayerMotorComponent;
    [Transient] public SceneObject? playerObj;
    [Transient] public Transform? myTransform;

    [Transient] public float shootStartTime;
    [Transient] public bool shooting;
    [Transient] public bool doneShooting = true;
    [Transient] public int shotsFired;
    [Transient] public int randShotsAmt;
    [Transient] public bool randBurstState;
    [Transient] public bool mFlashState;
    [Transient] public Vector3 targetPos;
    [Transient] public Vector3 rayOrigin;
    [Transient] public Vector3 targetDir;
    [Transient] public List<RaycastHit> hits = [];
    [Transient] public bool hitObject;
    [Transient] public float damageAmt;

    protected override void OnEnable()
    {
        myTransform = Transform;
        AIComponent = GetComponent<AI>();
        PlayerAvatar? avatar = GameManager.instance?.playerAvatar;
        if (avatar.Exists())
        {
            playerObj = avatar.SceneObject;
            PlayerMotorComponent = playerObj.GetComponent<PlayerMotor>();
            ImpactFxComponent = avatar.impactFx;
        }
        // No flash shows and the first shot is free.
        shootStartTime = -2f * fireRate;
    }

    /// <summary>Makes one shot, unless one was made less than <see cref="fireRate"/> ago.</summary>
    public void Fire()
    {
        if (!shooting)
        {
            FireOneShot();
            shootStartTime = Time.time;
            shooting = true;
            doneShooting = false;
        }
        else if (Time.time - shootStartTime > fireRate)
        {
            shooting = false;
        }
    }

    protected override void Update()
    {
        if (Time.time - shootStartTime > fireRate) shooting = false;
        if (!doneShooting && shotsFired < burstShots + randShotsAmt && BrainTargetValid())
        {
            Fire();
            if (!randBurstState)
            {
                randShotsAmt = Rng.Range(0, randomShots);
                randBurstState = true;
            }
            return;
        }
        shotsFired = 0;
        doneShooting = true;
        randBurstState = false;
    }

    protected override void LateUpdate()
    {
        if (muzzleFlash == null) return;
        if (Time.time - shootStartTime < 0.33f * fireRate)
        {
            if (mFlashState)
            {
                muzzleFlash.Enabled = true;
                mFlashState = false;
            }
        }
        else if (!mFlashState)
        {
            muzzleFlash.Enabled = false;
        }
    }

    /// <summary>The brain still has a target to shoot at: the player's body or lean object, or an enabled NPC.</summary>
    private bool BrainTargetValid()
    {
        AI? brain = AIComponent;
        if (!brain.Exists() || !brain.target.Exists()) return false;
        Transform t = brain.target;
        bool player = t == brain.playerTransform || (PlayerMotorComponent?.leanObject is { } lean && t == lean);
        return player || (brain.TargetAIComponent.Exists() && brain.TargetAIComponent.Enabled);
    }

    /// <summary>Makes one shot now.</summary>
    public void FireOneShot()
    {
        AI? brain = AIComponent;
        if (!brain.Exists())
        {
            Log.Warning($"NPCAttack on {SceneObject.Path} has no AI beside it to aim with.", this);
            return;
        }

        Vector3 aim = brain.lastVisibleTargetPosition;
        Vector3 position = Transform.Position;
        if (Vector3.Distance(position, aim) <= 2.5f)
        {
            targetPos = aim;
        }
        else
        {
            targetPos = aim + new Vector3(Rng.Range(-inaccuracy, inaccuracy), Rng.Range(-inaccuracy, inaccuracy), Rng.Range(-inaccuracy, inaccuracy));
            // At a standing player: raise the aim from the body point toward the chest.
            bool lowered = PlayerMotorComponent != null && (PlayerMotorComponent.crouched || PlayerMotorComponent.prone);
            if (!brain.TargetAIComponent.Exists() && !lowered && playerObj.Exists())
                targetPos += playerObj.Transform.Up * brain.targetEyeHeight;
        }

        rayOrigin = position + new Vector3(0f, brain.eyeHeight, 0f);
        Vector3 toAim = targetPos - rayOrigin;
        float length = toAim.Length();
        targetDir = toAim.Normalized;
        hitObject = false;
        Physics.RaycastAll(rayOrigin, targetDir, hits, length, brain.searchMask);
        Physics.SortNearestFirst(hits);

        // The player's side never hurts the player it fights for: its rounds pass a player who steps into the line
        // of fire (until the player has turned it hostile).
        bool spareThePlayer = brain.factionNum == 1 && !brain.playerAttacked;
        foreach (RaycastHit hit in hits)
        {
            if (hit.Transform.IsChildOf(Transform)) continue;
            if (spareThePlayer && GameLayers.IsPlayer(hit.Collider.SceneObject.Layer)) continue;
            hitObject = true;
            Strike(hit);
            break;
        }

        shotsFired += 1;
        mFlashState = true;
        Enabled = true;
    }

    /// <summary>Push, impact effect and damage of the hit a shot chose.</summary>
    private void Strike(RaycastHit hit)
    {
        hit.Rigidbody?.AddForceAtPosition(targetDir * force / (Time.FixedDeltaTime * 100f), hit.Point);

        SceneObject hitObj = hit.Collider.SceneObject;
        int layer = hitObj.Layer;
        if (!GameLayers.IsPlayer(layer) && ImpactFxComponent.Exists())
            ImpactFxComponent.Impact(hit.Collider, hit.Point, true, isMeleeAttack, hit.Normal);

        damageAmt = Rng.Range(damage, 2f * damage);
        switch (layer)
        {
            case GameLayers.Level:
                hitObj.GetComponent<FallingObjectReceiver>()?.ApplyDamage(damageAmt);
                if (hitObj.GetComponent<BreakableObjectReceiver>() is { } breakable) breakable.ApplyDamage(damageAmt);
                else if (hitObj.GetComponent<ExplosiveObjectReceiver>() is { } explosive) explosive.ApplyDamage(damageAmt);
                else hitObj.GetComponent<MineReceiver>()?.ApplyDamage(damageAmt);
                break;
            case GameLayers.PlayerBody:
            case GameLayers.PlayerLean:
                // The difficulty's factor holds for a hit on the leaning player's head as for one on the body.
                hitObj.GetComponent<PlayerAvatar>()?.ApplyDamage(damageAmt * DifficultyFactors.DamageFactor, Transform, isMeleeAttack);
                hitObj.GetComponent<LeanColliderReceiver>()?.ApplyDamage(damageAmt * DifficultyFactors.DamageFactor);
                break;
            case GameLayers.Npc:
                hitObj.GetComponent<CharacterDamage>()?.ApplyDamage(damageAmt, Vector3.Zero, Transform.Position, Transform, false, false, null, 0f);
                hitObj.GetComponent<HitZone>()?.ApplyDamage(damageAmt, Vector3.Zero, Transform.Position, Transform, false, false);
                break;
        }
    }
}
