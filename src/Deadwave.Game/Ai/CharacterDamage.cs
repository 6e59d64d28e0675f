using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The health of a zombie (every NPC): all damage to it arrives through <see cref="ApplyDamage"/>. It keeps the hit
/// points and the health bar, turns a zombie hurt below 65 % on its attacker, applies the backstab rule, asks for
/// bullet time on some kills, and handles death:
/// <list type="bullet">
/// <item>The killing blow raises <see cref="onDie"/> and runs <see cref="Die"/>: the NPC leaves the roster (and its
/// spawner), its brain stops, and with a <see cref="deadReplacement"/> the zombie is replaced at once by a corpse
/// that copies its pose and is pushed by the killing hit.</item>
/// <item>Death by animation (<see cref="DieWithAnimation"/>, run by an <c>onDie</c> binding or by the next hit on a
/// zombie at 0 hit points) stops the agent, sets the animator's "death" flag, reports the kill once, pays the coins
/// once, flashes the kill image and removes the zombie 9 s later.</item>
/// </list>
/// </summary>
public sealed class CharacterDamage : Behaviour
{

    public static CharacterDamage? GlobalRefrence;

    public static CharacterDamage? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>Per-zombie score sign; hidden on creation, shown at death by animation.</summary>
    public SceneObject? ScoreImage;

    /// <summary>Coins this zombie pays into the level's coin count.</summary>
    public int Coins;

    /// <summary>Raised once, at the killing blow.</summary>
    public SceneEvent onDie = new();

    /// <summary>The zombie's brain; taken from the zombie's own object when not set.</summary>
    public AI? AIComponent;

    /// <summary>Current hit points; the value when enabled is the starting value.</summary>
    public float hitPoints = 100f;

    /// <summary>A gun carried by the model, shown at the first frame.</summary>
    public Transform? gunObj;

    /// <summary>Corpse template; when set, death replaces the zombie by a copy of it.</summary>
    public Transform? deadReplacement;

    /// <summary>Death destroys the parent of the zombie's object instead of the object itself.</summary>
    public bool notParent;

    /// <summary>Whether the corpse's remover is enabled.</summary>
    public bool cleanCorpse;

    /// <summary>Seconds the corpse stays before its remover takes it away.</summary>
    public float bodyStayTime = 15f;

    /// <summary>Chance (0..1) that a kill by the player starts bullet time.</summary>
    public float sloMoDeathChance;

    public bool sloMoBackstab = true;
    public float sloMoDeathTime = 0.9f;
    public float sloMoBackstabTime = 0.9f;

    /// <summary>While set, the first-frame body set-up does not run.</summary>
    public bool ragdollActive;

    [Transient] public Slider? slider;
    [Transient] public Image? CanvasScore;

    /// <summary>Coins already paid.</summary>
    [Transient] public bool isBullet;

    [Transient] public CorpseCleaner? CorpseCleanerComponent;
    [Transient] public float initialHitPoints;
    [Transient] public Rigidbody[] bodies = [];
    [Transient] public bool ragdollState;
    [Transient] public Transform? dead;
    [Transient] public Vector3 attackerPos2;
    [Transient] public Vector3 attackDir2;
    [Transient] public Transform? myTransform;
    [Transient] public bool explosionCheck;
    [Transient] public LayerMask raymask = GameLayers.NpcMask;

    // Stands in for the animator's "death" flag on a zombie without an animator.
    private bool countedWithoutAnimator;

    protected override void Awake()
    {
        if (ScoreImage.Exists()) ScoreImage.SetActive(false);
    }

    protected override void OnEnable()
    {
        myTransform = Transform;
        CorpseCleanerComponent = GetComponent<CorpseCleaner>();
        if (cleanCorpse && CorpseCleanerComponent != null) CorpseCleanerComponent.Enabled = false;
        if (!AIComponent.Exists()) AIComponent = GetComponent<AI>();
        initialHitPoints = hitPoints;
        bodies = GetComponentsInChildren<Rigidbody>();
    }

    protected override void Start()
    {
        slider = GetComponentInChildren<Slider>();
        CanvasScore = GameManager.instance?.image;
        if (slider != null)
        {
            slider.MaxValue = hitPoints;
            slider.Value = hitPoints;
        }
        isBullet = false;
    }

    protected override void Update()
    {
        if (bodies.Length <= 1 || ragdollActive || ragdollState) return;
        foreach (Rigidbody body in bodies)
            if (body.Exists()) body.IsKinematic = true;
        if (AIComponent?.AnimatorComponent is { } animator) animator.Enabled = true;
        if (gunObj.Exists()) gunObj.SceneObject.SetActive(true);
        ragdollState = true;
    }

    /// <summary>
    /// The damage entry for everything that hurts a zombie. <paramref name="isPlayer"/> marks a hit the player caused,
    /// <paramref name="isExplosion"/> blast damage. <paramref name="hitBody"/> and <paramref name="bodyForce"/> are accepted
    /// and not used.
    /// </summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion,
        Rigidbody? hitBody = null, float bodyForce = 0f)
    {
        // The difficulty's zombie health: a tougher zombie takes less of each hit.
        damage /= DifficultyFactors.HealthFactor;
        _ = hitBody;
        _ = bodyForce;
        // Without a brain (a target dummy, a prop zombie) the hit points, the bar and death still work;
        // turning on the attacker, the backstab and the brain's bookkeeping need one.
        AI? brain = AIComponent.Exists() ? AIComponent : GetComponent<AI>();
        AIComponent = brain;

        if (hitPoints <= 0f)
        {
            DieWithAnimation();
            if (slider.Exists()) slider.Value = 0f;
            return;
        }

        // A badly hurt zombie turns on whoever hurts it (the ratio before this hit).
        if (brain != null && !brain.damaged && !brain.huntPlayer && initialHitPoints > 0f && hitPoints / initialHitPoints < 0.65f && attacker.Exists() && !isExplosion)
        {
            if (isPlayer)
            {
                if (!brain.ignoreFriendlyFire && brain.playerObj.Exists())
                {
                    brain.TargetPlayer();
                    brain.playerAttacked = true;
                    brain.TargetAIComponent = null;
                    brain.damaged = true;
                }
            }
            else if (attacker.GetComponent<AI>() is { } other && other.factionNum != brain.factionNum)
            {
                brain.target = attacker;
                brain.TargetAIComponent = other;
                brain.targetEyeHeight = other.eyeHeight;
                brain.damaged = true;
            }
        }

        float remaining = hitPoints - damage;
        if (remaining > 0f)
        {
            if (brain != null && brain.playerIsBehind && IsBackstabWeapon(brain))
            {
                hitPoints -= 32f * damage;
                if (sloMoBackstab) BulletTime(brain, sloMoBackstabTime);
            }
            else
            {
                hitPoints = remaining;
                if (slider.Exists()) slider.Value -= damage;
                Animator()?.SetTrigger("Hit");
            }
        }
        else
        {
            hitPoints = 0f;
        }

        attackerPos2 = attackerPos;
        attackDir2 = attackDir;
        explosionCheck = isExplosion;
        if (brain != null) brain.attackedTime = Time.time;

        if (hitPoints > 0f) return;

        onDie.Invoke();
        brain?.vocalFx?.Stop();
        if (isPlayer && sloMoDeathChance >= Rng.Value) BulletTime(brain, sloMoDeathTime);
        Die();
    }

    /// <summary>The brain's animator, or the model's own when there is no brain.</summary>
    private Animator? Animator() => AIComponent.Exists() ? AIComponent.AnimatorComponent : GetComponentInChildren<Animator>();

    /// <summary>The player's weapon in hand is a melee weapon (it swings, or a swing is under way).</summary>
    private static bool IsBackstabWeapon(AI brain)
    {
        ArsenalWeapon? weapon = brain.PlayerArsenalComponent?.currentWeapon;
        return weapon.Exists() && (weapon.meleeSwingDelay > 0f || weapon.meleeActive);
    }

    private static void BulletTime(AI? brain, float seconds)
    {
        PlayerAvatar? avatar = brain?.PlayerArsenalComponent?.avatar;
        if (!avatar.Exists()) avatar = GameManager.instance?.playerAvatar;
        if (avatar.Exists()) avatar.BulletTime(seconds);
    }

    /// <summary>The death step of the killing blow: leaves the registries, stops the brain, and places the corpse if there is one.</summary>
    public void Die()
    {
        AI? brain = AIComponent;
        if (brain.Exists())
        {
            brain.NpcRosterComponent?.Unregister(brain);
            if (brain.spawned && brain.NpcSpawnPointComponent.Exists()) brain.NpcSpawnPointComponent.UnregisterSpawnedNPC(brain);
            brain.StopAllRoutines();
        }

        if (!deadReplacement.Exists()) return;

        foreach (ArrowProjectile arrow in GetComponentsInChildren<ArrowProjectile>(includeInactive: true))
        {
            arrow.Transform.SetParent(null);
            if (arrow.GetComponent<Rigidbody>() is { } arrowBody) arrowBody.IsKinematic = false;
            if (arrow.GetComponent<BoxCollider>() is { } arrowBox) arrowBox.IsTrigger = false;
            arrow.SceneObject.Tag = "Usable";
            arrow.falling = true;
        }

        SceneObject corpse = SceneObject.Instantiate(deadReplacement.SceneObject, Transform.Position, Transform.Rotation);
        corpse.SetActive(true); // a template kept inactive in the scene still gives a corpse that shows
        dead = corpse.Transform;
        CorpseCleanerComponent = corpse.GetComponent<CorpseCleaner>();
        CopyTransformsRecurse(Transform, dead);

        CharacterController? capsule = (brain?.PlayerMotorComponent ?? GameManager.instance?.playerAvatar?.GetComponent<PlayerMotor>())?.capsule;
        if (capsule.Exists())
            foreach (Collider c in corpse.GetComponentsInChildren<Collider>())
                Physics.IgnoreCollision(c, capsule);

        // The zombie is gone from here on: the push finds the corpse and the rest of the level, not the old body.
        SceneObject removed = notParent && Transform.Parent != null ? Transform.Parent.SceneObject : SceneObject;
        removed.SetActive(false);
        PushCorpse(corpse);

        if (CorpseCleanerComponent != null)
        {
            if (cleanCorpse)
            {
                CorpseCleanerComponent.bodyStayTime = bodyStayTime;
                CorpseCleanerComponent.Enabled = true;
            }
            else
            {
                CorpseCleanerComponent.Enabled = false;
            }
        }

        SceneObject.Destroy(removed);
    }

    /// <summary>The killing hit pushes the body part it strikes, or the corpse's chest (or every part, after a blast).</summary>
    private void PushCorpse(SceneObject corpse)
    {
        Physics.SyncTransforms();
        if (Physics.SphereCast(attackerPos2, 0.2f, attackDir2, out RaycastHit hit, 750f, raymask) && hit.Rigidbody != null && attackDir2.X != 0f)
        {
            hit.Rigidbody.AddForce(attackDir2 * 10f, ForceMode.Impulse);
            return;
        }
        Vector3 at = Transform.Position;
        foreach (Rigidbody body in corpse.GetComponentsInChildren<Rigidbody>())
        {
            if (explosionCheck)
                body.AddForce((at - (attackerPos2 + new Vector3(0f, -2.5f, 0f))).Normalized * Rng.Range(4.5f, 7.5f), ForceMode.Impulse);
            else if (body.SceneObject.Name == "Chest")
                body.AddForce((at - attackerPos2).Normalized * 10f, ForceMode.Impulse);
        }
    }

    /// <summary><paramref name="dst"/> takes the world pose of <paramref name="src"/>, and so on down children of the same name.</summary>
    public static void CopyTransformsRecurse(Transform src, Transform dst)
    {
        dst.Position = src.Position;
        dst.Rotation = src.Rotation;
        foreach (Transform child in dst.Children.ToArray())
        {
            Transform? match = null;
            foreach (Transform candidate in src.Children)
            {
                if (candidate.SceneObject.Name != child.SceneObject.Name) continue;
                match = candidate;
                break;
            }
            if (match != null) CopyTransformsRecurse(match, child);
        }
    }

    /// <summary>Death by animation: stops the agent, sets "death", counts the kill once, pays once, and removes the zombie 9 s later.</summary>
    public void DieWithAnimation()
    {
        AI? brain = AIComponent.Exists() ? AIComponent : GetComponent<AI>();
        NavMeshAgent? agent = brain?.agent ?? GetComponent<NavMeshAgent>();
        if (agent.Exists()) agent.Stop();
        StartRoutine(DestroyAfterDeath());
        if (ScoreImage.Exists()) ScoreImage.SetActive(true);
        StartRoutine(CashUp());

        Animator? animator = Animator();
        bool counted = animator != null ? animator.GetBool("death") : countedWithoutAnimator;
        if (!counted)
        {
            if (animator != null) animator.SetBool("death", true);
            else countedWithoutAnimator = true;
            GameManager.instance?.CheckZombie();
        }
        if (!isBullet)
        {
            isBullet = true;
            ScoreScript.coins += Coins;
        }
    }

    private IEnumerator DestroyAfterDeath()
    {
        yield return new WaitForSeconds(1f);
        if (slider.Exists()) slider.SceneObject.SetActive(false);
        yield return new WaitForSeconds(8f);
        SceneObject.Destroy(SceneObject);
    }

    private IEnumerator CashUp()
    {
        yield return new WaitForSeconds(0f);
        if (CanvasScore.Exists()) CanvasScore.SceneObject.SetActive(true);
        yield return new WaitForSeconds(1f);
        if (CanvasScore.Exists()) CanvasScore.SceneObject.SetActive(false);
    }
}
