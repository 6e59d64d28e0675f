using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The brain of a non-player character (every zombie is one). It sits beside the NPC's navigation agent, animator,
/// attack (<see cref="NPCAttack"/>), health (<see cref="CharacterDamage"/>) and colliders, and works through step
/// routines that run side by side and coordinate through its fields:
/// <list type="bullet">
/// <item><see cref="SpawnNPC"/> places the NPC on the navigation mesh 0.1 s after it appears and starts its first
/// behaviour: the chase for a hunter, a patrol along <see cref="waypointRoute"/>, or standing watch.</item>
/// <item><see cref="StandWatch"/> and <see cref="Patrol"/> are the idle loops (a pass every 0.3 s): each pass looks
/// (<see cref="CanSeeTarget"/>), starts and waits for the chase when something is seen or heard, else asks the
/// roster for a target, and then keeps the post, walks the route or follows the player.</item>
/// <item><see cref="AttackTarget"/> chases a seen or heard target, searches for it 6 s after losing it, turns to it
/// (<see cref="RotateTowards"/>) and attacks (<see cref="Shoot"/>) when it is close and in front.</item>
/// <item>A hunter's chase is started by its spawn routine, which has no idle loop to return to: when the chase of a
/// hunter that has since attacked loses the player, the NPC stands watch with the place where it lost the player as
/// its post (<see cref="huntLost"/>), runs there, and then spawns the hunt anew, so it never stands for good.</item>
/// <item>A watcher or patroller hostile to the player may be set to hunt once it sees the player or hears a shot
/// (<see cref="huntWhenAlerted"/>), and to hunt anyway once it has kept watch for <see cref="huntAfter"/> seconds:
/// its idle loop then spawns the hunt anew.</item>
/// <item><see cref="UpdateModelYaw"/> turns a separate animated model between its idle and moving yaw.</item>
/// </list>
/// <see cref="attackFinished"/> is clear while an attack runs (travel is ignored and the idle animation is not
/// set); <see cref="attackTime"/> is the end of the cool-down after a strike, during which the idle loops neither
/// move nor stop the NPC.
/// </summary>
[RequiresComponent(typeof(NavMeshAgent))]
public sealed class AI : Behaviour
{
    // The routines' fixed pauses, made once: the scheduler reads a pause's length when it is yielded and keeps nothing
    // of it, so one object serves every brain (a crowd of a thousand yielded thousands of them a second).
    private static readonly WaitForSeconds ThinkPause = new(0.3f);
    private static readonly WaitForSeconds ShortPause = new(0.1f);
    private static readonly WaitForSeconds SecondPause = new(1f);

    /// <summary>The log line of an NPC that finds no navigation mesh under it.</summary>
    public const string NoNavMeshMessage =
        "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    public static AI? GlobalRefrence;

    public static AI? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    // ---------------------------------------------------------------- identity, spawning and model

    /// <summary>1 is the player's side; 2 and 3 are other factions. A hunter moves to 2 when it spawns.</summary>
    public int factionNum = 1;

    /// <summary>Goes straight for the player after spawning, with an awareness range of 2048; cleared by the first attack.</summary>
    public bool huntPlayer;

    /// <summary>Chance that the NPC stays in the level, tested once before its first frame.</summary>
    public float randomSpawnChance = 1f;

    /// <summary>Created by an <see cref="NpcSpawnPoint"/>, which starts its spawn routine.</summary>
    [Transient] public bool spawned;

    [Transient] public NpcSpawnPoint? NpcSpawnPointComponent;

    /// <summary>The animated model; the animator is taken from it. None means the NPC's own transform.</summary>
    public Transform? objectWithAnims;

    /// <summary>Yaw of the model relative to the NPC while it stands still (degrees).</summary>
    public float idleYaw;

    /// <summary>Yaw of the model while it walks or runs (degrees).</summary>
    public float movingYaw;

    [Transient] public float yawAmt;

    /// <summary>Editor debug markers; no effect in the game.</summary>
    public bool drawDebugGizmos;

    // ---------------------------------------------------------------- movement

    public float runSpeed = 6f;

    /// <summary>A speed above this counts as running.</summary>
    public float walkSpeed = 1f;

    [Transient] public float speedAmt = 1f;

    /// <summary>Arrival distance for waypoints, posts and the followed player (m).</summary>
    public float pickNextDestDist = 2.5f;

    public float walkStepTime = 1f;
    public float runStepTime = 1f;

    /// <summary>The step interval while moving, -1 when stopped.</summary>
    [Transient] public float stepInterval;

    [Transient] public float lastRunTime;

    [Transient] public NavMeshAgent? agent;

    // ---------------------------------------------------------------- patrol, post and following

    /// <summary>Route to patrol; none means the NPC stands watch.</summary>
    public WaypointRoute? waypointRoute;

    /// <summary>First waypoint to walk to, counted from 1.</summary>
    public int firstWaypoint = 1;

    /// <summary>Walk the route once and stand watch at its last waypoint.</summary>
    public bool patrolOnce;

    /// <summary>Walk (true) or run (false) between waypoints.</summary>
    public bool walkOnPatrol = true;

    /// <summary>Stand watch even when a route is set.</summary>
    public bool standWatch;

    [Transient] public Transform? curWayPoint;
    [Transient] public bool countBackwards;

    /// <summary>The post the NPC returns to when it stands watch; also the target of an ordered move.</summary>
    [Transient] public Vector3 startPosition;

    /// <summary>Follow the player around (friendly NPCs).</summary>
    public bool followPlayer;

    /// <summary>The player's use action toggles <see cref="followPlayer"/>.</summary>
    public bool followOnUse;

    [Transient] public bool orderedMove;

    /// <summary>
    /// The NPC was sent to hunt the player and its chase lost the player: it stands watch with the place where it
    /// lost the player as its post, runs there, and takes up the hunt again on arrival (or as near as the mesh
    /// lets it come).
    /// </summary>
    [Transient] public bool huntLost;

    /// <summary>
    /// Seconds after spawning after which an NPC hostile to the player that still stands watch or patrols takes up the
    /// hunt anyway, so that a level never waits for a watcher the player does not meet; 0 lets it keep watch for good.
    /// </summary>
    public float huntAfter;

    /// <summary>
    /// An NPC hostile to the player that sees the player, or hears the player's shot, while it stands watch or patrols
    /// hunts the player from then on, instead of searching for a few seconds and going back to its post.
    /// </summary>
    public bool huntWhenAlerted;

    /// <summary>An NPC that leads the player is left out when the roster sends followers to a place.</summary>
    public bool leadPlayer;

    /// <summary>Set and cleared by the kit's trigger zones that send NPCs to a place.</summary>
    [Transient] public bool followed;

    // ---------------------------------------------------------------- perception and attack settings

    /// <summary>Height of the eyes above the NPC's position (m).</summary>
    public float eyeHeight = 0.4f;

    /// <summary>Hearing range for the player's shots and for fighting NPCs (m).</summary>
    public float listenRange = 30f;

    /// <summary>Awareness range (m); 2048 for a hunter after spawning.</summary>
    public float attackRange = 30f;

    /// <summary>The awareness range in force: <see cref="attackRange"/>, or six times it shortly after the NPC was hurt.</summary>
    [Transient] public float attackRangeAmt = 30f;

    /// <summary>Factor on the range at which a crouching (and, times 0.75, a prone) player is noticed.</summary>
    public float sneakRangeMod = 0.4f;

    /// <summary>Below this distance the chasing NPC stops, turns to its target and attacks (m).</summary>
    public float shootRange = 15f;

    /// <summary>Largest horizontal angle between facing and target at which the NPC attacks (degrees).</summary>
    public float shootAngle = 3f;

    /// <summary>Wind-up of an attack, and part of its recovery (s).</summary>
    public float delayShootTime = 0.35f;

    /// <summary>Base of the random recovery after an attack (s).</summary>
    public float shotDuration;

    /// <summary>Silence the voice when the NPC strikes.</summary>
    public bool cancelAttackTaunt;

    [Transient] public LayerMask searchMask;

    /// <summary>The voice clip plays on the rapid use that takes the use count above this number.</summary>
    public int jokeActivate = 33;

    /// <summary>The NPC does not turn on the player when the player hurts it.</summary>
    public bool ignoreFriendlyFire;

    public float footStepVol = 0.5f;

    /// <summary>The clip of the voice source (played by the use joke).</summary>
    public AudioClip? vocalClip;

    // ---------------------------------------------------------------- run-time state

    [Transient] public Transform? target;
    [Transient] public AI? TargetAIComponent;
    [Transient] public float targetEyeHeight;
    [Transient] public bool targetVisible;
    [Transient] public Vector3 lastVisibleTargetPosition;
    [Transient] public Vector3 targetPos;
    [Transient] public float targetDistance;
    [Transient] public Vector3 targetDirection;
    /// <summary>The hit that decided the last sight check: the nearest past the NPC's own body (empty: nothing in the way).</summary>
    [Transient] public List<RaycastHit> hits = [];
    [Transient] public RaycastHit attackHit;
    [Transient] public bool sightBlocked;
    [Transient] public bool playerIsBehind;
    [Transient] public bool pursueTarget;
    [Transient] public bool heardPlayer;
    [Transient] public bool heardTarget;
    [Transient] public float timeout;
    [Transient] public bool damaged;
    [Transient] public bool playerAttacked;
    [Transient] public float attackedTime = -16f;
    [Transient] public float attackTime = -16f;
    [Transient] public bool attackFinished = true;
    [Transient] public bool turning;
    [Transient] public bool cancelRotate;

    // The turn in place, one routine reused for every turn.
    private TurnRoutine? turn;
    private Routine? turnRoutine;

    // The attack sequence, one routine reused for every attack.
    private AttackRoutine? attack;
    private Routine? attackRoutine;
    [Transient] public float spawnTime;
    [Transient] public float commandedTime;
    [Transient] public float talkedTime;
    [Transient] public int jokeCount;
    [Transient] public float jokePlaying;
    [Transient] public bool animInit;
    [Transient] public bool animInitialized;
    [Transient] public bool collisionState;

    // ---------------------------------------------------------------- references filled at set-up

    [Transient] public Transform? myTransform;
    [Transient] public Vector3 upVec = Vector3.UnitY;
    [Transient] public SceneObject? playerObj;
    [Transient] public Transform? playerTransform;
    [Transient] public PlayerMotor? PlayerMotorComponent;
    [Transient] public PlayerArsenal? PlayerArsenalComponent;
    [Transient] public ArsenalWeapon? ArsenalWeaponComponent;
    [Transient] public NPCAttack? NPCAttackComponent;
    [Transient] public CharacterDamage? CharacterDamageComponent;
    [Transient] public NpcRoster? NpcRosterComponent;
    [Transient] public SceneObject? NPCMgrObj;
    [Transient] public Animator? AnimatorComponent;
    [Transient] public Collider[] colliders = [];
    [Transient] public AudioSource? vocalFx;
    [Transient] public AudioSource? footstepsFx;

    private bool warnedNoAgent;

    // Until when a hunter that lost the player keeps making for the place it lost it before it hunts anyway.
    private float lostHuntUntil;

    // ---------------------------------------------------------------- set-up

    protected override void OnEnable()
    {
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = Transform.Position;
        timeout = 0f;
        attackedTime = -16f;
        collisionState = false;
        huntLost = false;

        // Both sources are made once and set up anew on every enabling.
        footstepsFx = ConfigureSource(footstepsFx);
        footstepsFx.Volume = footStepVol;
        vocalFx = ConfigureSource(vocalFx);
        vocalFx.Clip = vocalClip;

        searchMask = GameLayers.NpcSightMask;

        if (!objectWithAnims.Exists()) objectWithAnims = Transform;
        AnimatorComponent = objectWithAnims.SceneObject.GetComponentInChildren<Animator>();

        FindPlayer();
        NPCAttackComponent = GetComponent<NPCAttack>();
        CharacterDamageComponent = GetComponent<CharacterDamage>();
        colliders = GetComponentsInChildren<Collider>();
        attackRangeAmt = attackRange;

        SetAnimState(0);

        if (!spawned)
        {
            StopAllRoutines();
            // Nothing of an earlier attack or turn survives the stop.
            attackFinished = true;
            turning = false;
            StartRoutine(SpawnNPC());
        }
    }

    protected override void Start()
    {
        NPCMgrObj = SceneObject.Find(NpcRoster.ObjectName);
        NpcRosterComponent = NPCMgrObj?.GetComponent<NpcRoster>();
        if (NpcRosterComponent == null)
            Log.Error($"AI on {SceneObject.Path}: the scene has no \"{NpcRoster.ObjectName}\" object with an NpcRoster; this NPC picks no targets and no NPC picks it.", this);
        else
            NpcRosterComponent.Register(this);

        // Objects woken after this NPC (the player, the game manager) exist by now.
        FindPlayer();
        if (!playerObj.Exists())
            Log.Warning($"AI on {SceneObject.Path}: the scene has no GameManager with a player avatar; this NPC neither sees nor hears the player.", this);
        agent = GetComponent<NavMeshAgent>();

        if (Rng.Value > randomSpawnChance)
        {
            NpcRosterComponent?.Unregister(this);
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnDestroy() => NpcRosterComponent?.Unregister(this);

    private AudioSource ConfigureSource(AudioSource? source)
    {
        if (!source.Exists()) source = SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.Pitch = 1f;
        source.DopplerLevel = 0f;
        source.BypassEffects = true;
        source.BypassListenerEffects = true;
        source.BypassReverbZones = true;
        source.MaxDistance = 10f;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.PlayOnAwake = false;
        return source;
    }

    private void FindPlayer()
    {
        GameManager? manager = GameManager.instance;
        PlayerAvatar? avatar = manager?.playerAvatar;
        if (!avatar.Exists()) return;
        playerObj = avatar.SceneObject;
        playerTransform = playerObj.Transform;
        PlayerMotorComponent = playerObj.GetComponent<PlayerMotor>();
        SceneObject? weapons = manager?.cameraContol?.weaponObj;
        if (weapons.Exists()) PlayerArsenalComponent = weapons.GetComponentInChildren<PlayerArsenal>();
    }

    // ---------------------------------------------------------------- small helpers

    private float Now => Time.time;

    /// <summary>Height of the player's capsule (0 without one).</summary>
    private float PlayerCapsuleHeight => PlayerMotorComponent?.capsule is { } capsule && capsule.Exists() ? capsule.Height : 0f;

    private Transform? LeanObject => PlayerMotorComponent?.leanObject is { } lean && lean.Exists() ? lean : null;

    private bool IsPlayerBody(Transform? t) => t != null && t.Exists() && t == playerTransform;

    private bool IsLeanObject(Transform? t) => t != null && t.Exists() && t == LeanObject;

    private bool TargetAIEnabled => TargetAIComponent.Exists() && TargetAIComponent.Enabled;

    /// <summary>Aims at the player's body: its transform, a quarter of its capsule's height above its feet.</summary>
    public void TargetPlayer()
    {
        target = playerTransform;
        targetEyeHeight = 0.25f * PlayerCapsuleHeight;
    }

    private void SetAnimState(int state) => AnimatorComponent?.SetInteger("AnimState", state);

    private void StopAgent()
    {
        if (agent.Exists()) agent.Stop();
    }

    /// <summary>The common stop of the idle loops.</summary>
    private void StopMoving()
    {
        speedAmt = 0f;
        StopAgent();
        SetSpeed(0f);
        if (attackFinished && attackTime < Now) SetAnimState(0);
    }

    private float DistanceTo(Vector3 point) => Vector3.Distance(Transform.Position, point);

    private Vector3 Eye => Transform.Position + upVec * eyeHeight;

    // ---------------------------------------------------------------- spawning

    /// <summary>Places the NPC on the navigation mesh and starts its first behaviour.</summary>
    public IEnumerator SpawnNPC()
    {
        yield return ShortPause;
        agent = GetComponent<NavMeshAgent>();
        if (agent == null)
        {
            Log.Error($"AI on {SceneObject.Path} has no NavMeshAgent; the NPC cannot move.", this);
            yield break;
        }
        // Disabling and enabling places the agent on the mesh anew.
        agent.Enabled = false;
        agent.Enabled = true;
        agent.Speed = runSpeed;
        agent.Acceleration = 60f;
        if (!agent.IsOnNavMesh)
        {
            yield return null;
            if (!agent.IsOnNavMesh)
            {
                Log.Warning(NoNavMeshMessage, this);
                yield break;
            }
        }

        spawnTime = Now;
        if (objectWithAnims != Transform)
        {
            // A hunt taken up again spawns anew: one model-yaw routine is enough.
            StopRoutine(nameof(UpdateModelYaw));
            StartRoutine(UpdateModelYaw());
        }

        if (huntPlayer)
        {
            factionNum = 2;
            NpcRosterComponent?.Refresh();
            TargetPlayer();
            if (target.Exists()) lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
            attackRange = 2048f;
            Routine chase = StartRoutine(AttackTarget());
            speedAmt = runSpeed;
            if (playerObj.Exists()) TravelToPoint(playerObj.Transform.Position);
            yield return chase;

            // A hunter has no idle routine to go back to. Once its first attack has made it an ordinary NPC, its chase
            // ends when it loses the player; rather than stand there for good it looks for the player where it lost
            // it, then hunts again. Without a player there is nothing left to hunt.
            if (!playerObj.Exists()) yield break;
            if (!playerObj.ActiveInHierarchy) yield return new WaitUntil(() => !playerObj.Exists() || playerObj.ActiveInHierarchy);
            if (!playerObj.Exists()) yield break;
            LoseHunt();
            StartRoutine(StandWatch());
            yield break;
        }

        if (!standWatch && waypointRoute.Exists())
        {
            IReadOnlyList<Transform?> points = waypointRoute.Waypoints;
            if (firstWaypoint < 1 || firstWaypoint > points.Count)
            {
                Log.Error($"AI on {SceneObject.Path}: firstWaypoint {firstWaypoint} is outside the route {waypointRoute.SceneObject.Path}, " +
                          $"which has {points.Count} waypoints (counted from 1); the NPC does nothing.", this);
                yield break;
            }
            Transform? first = points[firstWaypoint - 1];
            if (first.Exists())
            {
                curWayPoint = first;
                speedAmt = runSpeed;
                startPosition = first.Position;
                TravelToPoint(startPosition);
                StartRoutine(Patrol());
                yield break;
            }
        }

        TravelToPoint(startPosition);
        StartRoutine(StandWatch());
    }

    // ---------------------------------------------------------------- idle loops

    /// <summary>
    /// The common first half of an idle pass: the range boost after being hurt, the one-time switch-off of collisions
    /// with the player's capsule, and the look. Returns the started chase when something was seen or heard; otherwise
    /// asks the roster for a target and returns null.
    /// </summary>
    private Routine? IdleLook()
    {
        attackRangeAmt = Now < attackedTime + 6f ? 6f * attackRange : attackRange;

        if (!collisionState && playerObj.Exists() && playerObj.ActiveInHierarchy && PlayerMotorComponent?.capsule is { } capsule && capsule.Exists())
        {
            foreach (Collider c in colliders)
                if (c.Exists()) Physics.IgnoreCollision(c, capsule);
            collisionState = true;
        }

        if (WatchIsOver())
        {
            huntPlayer = true;
            return null;
        }

        CanSeeTarget();
        if (huntWhenAlerted && factionNum != 1 && ((targetVisible && (IsPlayerBody(target) || IsLeanObject(target))) || heardPlayer))
        {
            // Alerted: the caller's loop spawns the hunt anew, which never gives the player up.
            huntPlayer = true;
            return null;
        }
        if ((target.Exists() && targetVisible) || heardPlayer || heardTarget) return StartRoutine(AttackTarget());
        if (NpcRosterComponent.Exists()) NpcRosterComponent.FindClosestTarget(SceneObject, this, Transform.Position, attackRangeAmt, factionNum);
        return null;
    }

    /// <summary>A watcher or patroller hostile to the player has waited <see cref="huntAfter"/> seconds since it spawned.</summary>
    private bool WatchIsOver() =>
        huntAfter > 0f && factionNum != 1 && !followPlayer && playerObj.Exists() && Now >= spawnTime + huntAfter;

    /// <summary>Follows the player: runs when far, walks 2 s after the last run decision, stops when close.</summary>
    private void FollowThePlayer(bool initializeAnim)
    {
        if (!playerObj.Exists()) return;
        Vector3 player = playerObj.Transform.Position;
        float d = DistanceTo(player);
        if (d > pickNextDestDist)
        {
            if (d > 2f * pickNextDestDist)
            {
                speedAmt = runSpeed;
                lastRunTime = Now;
            }
            else if (lastRunTime + 2f < Now)
            {
                speedAmt = walkSpeed;
            }
            if (initializeAnim) InitializeAnim();
            TravelToPoint(player);
        }
        else
        {
            StopMoving();
        }
    }

    /// <summary>Idle loop at a post, or following the player.</summary>
    public IEnumerator StandWatch()
    {
        while (true)
        {
            if (huntPlayer)
            {
                StartRoutine(SpawnNPC());
                yield break;
            }
            Routine? chase = IdleLook();
            if (huntPlayer)
            {
                StartRoutine(SpawnNPC());
                yield break;
            }
            if (chase != null)
            {
                yield return chase;
                // Lost again on the way: the place to look moves to where the player was last.
                if (huntLost) LoseHunt();
            }

            if (attackTime < Now)
            {
                if (huntLost)
                {
                    SeekLostPlayer();
                }
                else if (!followPlayer || orderedMove)
                {
                    if (DistanceTo(startPosition) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        StopMoving();
                    }
                }
                else
                {
                    FollowThePlayer(initializeAnim: true);
                }
            }

            yield return animInit ? null : ThinkPause;
        }
    }

    /// <summary>The chase of a hunting NPC lost the player: the place where it was last placed becomes the post.</summary>
    private void LoseHunt()
    {
        huntLost = true;
        startPosition = lastVisibleTargetPosition - upVec * targetEyeHeight;
        lostHuntUntil = Now + 6f + 2f * DistanceTo(startPosition) / MathF.Max(runSpeed, 0.1f);
    }

    /// <summary>
    /// Runs to where the player was lost; there, where the path ends short of it, or once well over the time the run
    /// should take has passed (other NPCs may crowd the place), the NPC hunts again: the next pass of the idle loop
    /// spawns the hunt anew.
    /// </summary>
    private void SeekLostPlayer()
    {
        speedAmt = runSpeed;
        InitializeAnim();
        TravelToPoint(startPosition);
        bool underWay = DistanceTo(startPosition) > pickNextDestDist && agent.Exists() && agent.HasPath &&
                        agent.RemainingDistance > pickNextDestDist;
        if (underWay && Now < lostHuntUntil) return;
        huntLost = false;
        huntPlayer = true;
    }

    /// <summary>Idle loop along a waypoint route, back and forth.</summary>
    public IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                StartRoutine(SpawnNPC());
                yield break;
            }
            if (!curWayPoint.Exists() || !waypointRoute.Exists())
            {
                StartRoutine(StandWatch());
                yield break;
            }

            // The waypoint as it stands now serves the whole pass, even when a new one is picked.
            Vector3 w = curWayPoint.Position;
            float d = DistanceTo(w);
            int n = waypointRoute.IndexOf(curWayPoint);
            int count = waypointRoute.Waypoints.Count;
            bool atLast = n == count - 1;
            if ((patrolOnce && atLast) || count == 1)
            {
                if (d < pickNextDestDist)
                {
                    speedAmt = 0f;
                    startPosition = w;
                    StartRoutine(StandWatch());
                    yield break;
                }
            }
            else if (d < pickNextDestDist)
            {
                curWayPoint = PickNextWaypoint(curWayPoint, n);
                // A spawner's NPC runs to its first waypoint and walks from then on.
                if (spawned) walkOnPatrol = true;
            }

            Routine? chase = IdleLook();
            if (huntPlayer)
            {
                StartRoutine(SpawnNPC());
                yield break;
            }
            if (chase != null)
            {
                yield return chase;
                yield return ThinkPause;
                continue;
            }

            if (attackTime >= Now)
            {
                yield return ThinkPause;
                continue;
            }

            if (orderedMove)
            {
                if (followPlayer)
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(w);
                }
                else if (DistanceTo(startPosition) > pickNextDestDist)
                {
                    speedAmt = runSpeed;
                    TravelToPoint(startPosition);
                }
                else
                {
                    StopMoving();
                    StartRoutine(StandWatch());
                    yield break;
                }
            }
            else if (followPlayer)
            {
                FollowThePlayer(initializeAnim: false);
            }
            else
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                TravelToPoint(w);
            }

            yield return ThinkPause;
        }
    }

    /// <summary>The next waypoint of a back-and-forth walk (0, 1, …, last, last − 1, …, 0, 1, …).</summary>
    public Transform? PickNextWaypoint(Transform? currentWaypoint, int curWaypointNumber)
    {
        _ = currentWaypoint;
        if (!waypointRoute.Exists()) return null;
        IReadOnlyList<Transform?> points = waypointRoute.Waypoints;
        int n = curWaypointNumber, c = points.Count;
        int next;
        if (!countBackwards)
        {
            if (n >= c - 1)
            {
                countBackwards = true;
                next = n - 1;
            }
            else
            {
                next = n + 1;
            }
        }
        else if (n == 0)
        {
            countBackwards = false;
            next = 1;
        }
        else
        {
            next = n - 1;
        }
        return next >= 0 && next < c ? points[next] : null;
    }

    // ---------------------------------------------------------------- movement primitives

    /// <summary>Chooses the run, walk or idle animation and the step interval for a speed.</summary>
    public void SetSpeed(float speed)
    {
        bool hasPath = agent.Exists() && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            SetAnimState(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            SetAnimState(1);
            stepInterval = walkStepTime;
        }
        else
        {
            // An attack animation is never cut short.
            if (attackFinished && attackTime < Now) SetAnimState(0);
            stepInterval = -1f;
        }
    }

    /// <summary>Sends the agent to a point at <see cref="speedAmt"/>; ignored while an attack runs.</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished) return;
        if (agent.Exists())
        {
            agent.SetDestination(position);
            agent.Resume();
            agent.Speed = speedAmt;
        }
        else if (!warnedNoAgent)
        {
            warnedNoAgent = true;
            Log.Warning($"AI on {SceneObject.Path} was told to travel before it has a NavMeshAgent.", this);
        }
        SetSpeed(speedAmt);
    }

    /// <summary>
    /// Flips the one-frame tick switch: the first call in the NPC's life sets <see cref="animInit"/>, so the calling
    /// loop's next tick is one frame long; every later call clears it.
    /// </summary>
    public void InitializeAnim()
    {
        if (animInit || animInitialized)
        {
            animInit = false;
        }
        else
        {
            animInit = true;
            animInitialized = true;
        }
    }

    /// <summary>Turns the animated model toward its moving yaw while the NPC moves, toward its idle yaw otherwise.</summary>
    public IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float goal = stepInterval > 0f ? movingYaw : idleYaw;
            yawAmt = Mathf.MoveTowards(yawAmt, goal, 180f * Time.DeltaTime);
            if (objectWithAnims.Exists()) objectWithAnims.LocalRotation = Quaternion.Euler(0f, yawAmt, 0f);
            yield return null;
        }
    }

    // ---------------------------------------------------------------- perception

    /// <summary>
    /// Decides whether the NPC sees its target, hears the player's shots or hears its NPC target fighting, and switches
    /// between the player's body and lean object. The result is in <see cref="targetVisible"/> and the fields it sets.
    /// Does nothing during the first second after spawning.
    /// </summary>
    public void CanSeeTarget()
    {
        float now = Now;
        if (now < spawnTime + 1f) return;

        // A target that is gone, inactive or whose brain is switched off is dropped.
        bool targetGone = target != null && (!target.Exists() || !target.SceneObject.ActiveInHierarchy);
        if ((TargetAIComponent.Exists() && !TargetAIComponent.Enabled) || targetGone)
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        Transform? lean = LeanObject;
        PlayerMotor? motor = PlayerMotorComponent;
        if ((factionNum != 1 || playerAttacked) && motor != null && motor.capsule.Exists() && playerTransform.Exists())
        {
            Vector3 body = playerTransform.Position + upVec * (0.25f * motor.capsule.Height);
            float d = Vector3.Distance(Eye, body);
            if (huntPlayer)
            {
                TargetPlayer();
            }
            else if (!heardPlayer && HearsShot(motor, d, lean, now))
            {
                return;
            }

            if (d < attackRangeAmt)
            {
                float leanAmount = MathF.Abs(motor.leanAmount);
                if (d > 2f && leanAmount > 0.1f && lean != null && IsPlayerBody(target) && (now < attackedTime + 6f || heardPlayer))
                {
                    targetEyeHeight = 0f;
                    target = lean;
                }
                if ((d < 2f || leanAmount < 0.1f) && IsLeanObject(target)) TargetPlayer();
            }
        }

        if (IsPlayerBody(target) || IsLeanObject(target) || (TargetAIEnabled && target.Exists()))
        {
            if (Sight(now, motor)) return;
        }

        targetVisible = false;
    }

    /// <summary>The hearing test: an unsilenced shot of the player's weapon within the last 2 s, within hearing range.</summary>
    /// <summary>Whether the gun in hand of the player kit's arsenal fired within the last 2 s, and not silenced.</summary>
    private bool KitShotHeard(float now)
    {
        ArsenalWeapon? weapon = PlayerArsenalComponent?.currentWeapon;
        if (!weapon.Exists()) return false;
        ArsenalWeaponComponent = weapon;
        return weapon.lastShotTime + 2f > now && !weapon.silentShots;
    }

    /// <summary>Whether the own rig's gun in the player's hands (the rail gun, the beam, the flame gun) fired within the last 2 s.</summary>
    private static bool OwnRigShotHeard(float now) =>
        Weapon.GlobalRefrence is { } gun && gun.Exists() && gun.playerWeapon && gun.lastShotTime + 2f > now;

    private bool HearsShot(PlayerMotor motor, float d, Transform? lean, float now)
    {
        bool targetIsPlayerOrNone = !target.Exists() || IsPlayerBody(target) || IsLeanObject(target);
        if (!(motor.dropTime + 2.5f < now) || !(d < listenRange) || !targetIsPlayerOrNone) return false;
        if (!KitShotHeard(now) && !OwnRigShotHeard(now)) return false;
        if (lean != null && target == lean)
        {
            targetEyeHeight = 0f;
            pursueTarget = true;
        }
        else
        {
            TargetPlayer();
        }
        timeout = now + 6f;
        heardPlayer = true;
        return true;
    }

    /// <summary>The sight ray; true when the target is seen (the check is over), false when it is not.</summary>
    private bool Sight(float now, PlayerMotor? motor)
    {
        Transform t = target!;
        Vector3 eye = Eye;
        targetPos = t.Position + t.Up * targetEyeHeight;
        Vector3 toTarget = targetPos - eye;
        targetDistance = toTarget.Length();
        targetDirection = toTarget.Normalized;
        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            return false;
        }

        // Only the nearest hit past the NPC's own body decides what it sees, so the ray stops there rather than
        // collecting every hit box of a crowd behind it; `hits` keeps that one hit (none: nothing in the way).
        hits.Clear();
        if (Physics.RaycastSkipping(eye, targetDirection, Transform, out RaycastHit nearest, targetDistance, searchMask)) hits.Add(nearest);
        sightBlocked = false;

        bool sprinting = motor != null && motor.sprintActive;
        if (!huntPlayer && timeout < now && attackedTime + 6f < now && IsPlayerBody(t) && !heardPlayer && !sprinting &&
            Vector3.Dot(targetDirection, Transform.Forward) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            return false;
        }

        playerIsBehind = false;
        bool blocked = false;
        if (hits.Count > 0)
        {
            RaycastHit hit = hits[0];
            // Something else in front blocks the view, and a friendly NPC does not see (and so does not attack) through
            // the player.
            bool friendlyBlocked = factionNum == 1 && !playerAttacked && motor != null && (hit.Collider == motor.capsule || hit.Collider == motor.leanCollider);
            if (!hit.Collider.Transform.IsChildOf(t) || friendlyBlocked) blocked = true;
            else attackHit = hit;
        }

        if (!blocked)
        {
            pursueTarget = IsLeanObject(t);
            targetVisible = true;
            return true;
        }

        sightBlocked = true;
        if (TargetAIComponent.Exists() && !huntPlayer && TargetAIComponent.attackTime > now &&
            Vector3.Distance(Transform.Position, TargetAIComponent.Transform.Position) < listenRange)
        {
            timeout = now + 6f;
            heardTarget = true;
        }
        return false;
    }

    // ---------------------------------------------------------------- pursuit

    /// <summary>Chases a seen or heard target, searches for it after losing it, turns to it and attacks it.</summary>
    public IEnumerator AttackTarget()
    {
        while (true)
        {
            if (Time.TimeSinceLevelLoad < 1f) yield return SecondPause;

            if (!target.Exists() || (TargetAIComponent.Exists() && !TargetAIComponent.Enabled && !huntPlayer))
            {
                EndChase();
                yield break;
            }

            float d = DistanceTo(target.Position);
            if (huntPlayer)
            {
                InitializeAnim();
                target = playerTransform;
                speedAmt = runSpeed;
                if (playerObj.Exists()) TravelToPoint(playerObj.Transform.Position);
                if (!target.Exists())
                {
                    EndChase();
                    yield break;
                }
            }
            else
            {
                if (heardPlayer && (IsPlayerBody(target) || IsLeanObject(target)))
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget(target.Position);
                }
                if (heardTarget)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget(target.Position);
                }
                if (d > attackRangeAmt)
                {
                    speedAmt = walkSpeed;
                    target = null;
                    yield break;
                }
            }

            Transform? lean = LeanObject;
            lastVisibleTargetPosition = pursueTarget && lean != null ? lean.Position : target.Position + target.Up * targetEyeHeight;

            CanSeeTarget();

            if (targetVisible)
            {
                timeout = Now + 6f;
                if (d > shootRange)
                {
                    if (!huntPlayer) SearchTarget(lastVisibleTargetPosition);
                }
                else
                {
                    if (!turning)
                    {
                        RotateTowards(lastVisibleTargetPosition, 20f, 2f, true);
                    }
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent.Exists()) agent.Speed = 0f;
                }
                InitializeAnim();
                speedAmt = runSpeed;

                Vector3 toAim = lastVisibleTargetPosition - Eye;
                toAim.Y = 0f;
                float angle = Vector3.Angle(Transform.Forward, toAim);
                if (d < shootRange && angle < shootAngle)
                {
                    if (attackFinished)
                    {
                        yield return Shoot();
                        yield return animInit ? null : ThinkPause;
                        continue;
                    }
                    speedAmt = 0f;
                    SetSpeed(0f);
                    StopAgent();
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout > Now)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SetSpeed(runSpeed);
                    SearchTarget(lastVisibleTargetPosition);
                }
                else
                {
                    heardPlayer = false;
                    heardTarget = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    StopAgent();
                    target = null;
                    yield break;
                }
            }

            yield return animInit ? null : ThinkPause;
        }
    }

    /// <summary>The chase ends because its target is gone.</summary>
    private void EndChase()
    {
        damaged = false;
        heardPlayer = false;
        heardTarget = false;
        timeout = 0f;
        TargetAIComponent = null;
    }

    /// <summary>Runs to the target's current position (the argument is not used); a hunter does nothing here.</summary>
    public void SearchTarget(Vector3 position)
    {
        _ = position;
        if (!attackFinished) return;
        if ((IsPlayerBody(target) || IsLeanObject(target) || TargetAIEnabled) && target.Exists())
        {
            if (huntPlayer) return;
            speedAmt = runSpeed;
            TravelToPoint(target.Position);
        }
        else
        {
            timeout = 0f;
            damaged = false;
        }
    }

    /// <summary>
    /// Turns the NPC in place toward a point (or its target, while attacking) for at most <paramref name="turnTimer"/>
    /// seconds, keeping only the yaw, as a routine of its own; a turn under way is stopped and this one starts in its
    /// place. Ends early when <see cref="cancelRotate"/> is set. The routine is the same one every time (see
    /// <see cref="TurnRoutine"/>).
    /// </summary>
    public void RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        turn ??= new TurnRoutine(this);
        if (turnRoutine != null) StopRoutine(turnRoutine);
        turn.Rewind(position, rotationSpeed, turnTimer, attacking);
        if (turnRoutine == null) turnRoutine = StartRoutine(turn);
        else RestartRoutine(turnRoutine);
    }

    /// <summary>The first step of a turn: the NPC stops where it stands; the turn's start time.</summary>
    internal float BeginTurn()
    {
        SetSpeed(0f);
        StopAgent();
        return Now;
    }

    /// <summary>One frame of a turn; false when the point to face lies straight along an axis (the turn ends).</summary>
    internal bool TurnStep(ref Vector3 position, float rotationSpeed, bool attacking)
    {
        turning = true;
        Vector3 facing;
        if (pursueTarget)
        {
            if (LeanObject is { } lean) position = lean.Position;
            facing = lastVisibleTargetPosition;
        }
        else
        {
            facing = target.Exists() && attacking && (IsPlayerBody(target) || TargetAIEnabled)
                ? target.Position + target.Up * targetEyeHeight
                : position;
            lastVisibleTargetPosition = facing;
        }

        Vector3 v = facing - Transform.Position;
        if (v.X == 0f || v.Z == 0f) return false;
        Quaternion want = Quaternion.LookRotation(new Vector3(v.X, 0f, v.Z));
        Quaternion turned = Quaternion.SlerpClamped(Transform.Rotation, want, rotationSpeed * Time.DeltaTime);
        Transform.Rotation = Quaternion.Euler(0f, turned.EulerAngles.Y, 0f);
        return true;
    }

    /// <summary>The turn is over (its time ran out, it was cancelled or it had nowhere to face).</summary>
    internal void EndTurn()
    {
        turning = false;
        cancelRotate = false;
    }

    // ---------------------------------------------------------------- attack

    /// <summary>
    /// Starts the attack sequence as a routine of its own (stop, wind up, strike, recover) and returns it, to be waited
    /// on; the routine is the same one every time (see <see cref="AttackRoutine"/>), so it is started only once the last
    /// attack is over.
    /// </summary>
    public Routine Shoot()
    {
        attack ??= new AttackRoutine(this);
        if (attackRoutine != null) StopRoutine(attackRoutine);
        attack.Rewind();
        if (attackRoutine == null) attackRoutine = StartRoutine(attack);
        else RestartRoutine(attackRoutine);
        return attackRoutine;
    }

    /// <summary>The attack's wind-up: the NPC stops and swings; the seconds until the strike.</summary>
    internal float WindUp()
    {
        attackFinished = false;
        speedAmt = 0f;
        SetSpeed(0f);
        StopAgent();
        // A hunter becomes an ordinary NPC with its first attack.
        huntPlayer = false;
        AnimatorComponent?.SetTrigger("Attack");
        SetAnimState(3);
        return delayShootTime;
    }

    /// <summary>The attack's strike; the seconds of recovery after it.</summary>
    internal float Strike()
    {
        if (NPCAttackComponent.Exists()) NPCAttackComponent.Fire();
        if (cancelAttackTaunt) vocalFx?.Stop();
        attackTime = Now + 2f;
        return delayShootTime + Rng.Range(shotDuration, shotDuration + 0.75f);
    }

    /// <summary>The attack is over: the NPC may attack again.</summary>
    internal void Recovered() => attackFinished = true;

    // ---------------------------------------------------------------- orders

    /// <summary>Makes a point the NPC's post; with <paramref name="runToPos"/> the NPC runs there and keeps returning to it.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    /// <summary>The player used the NPC: a friendly NPC that follows on use toggles following; rapid uses tell a joke.</summary>
    public void CommandNPC()
    {
        float now = Now;
        if (factionNum == 1 && followOnUse && now > commandedTime + 0.5f)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = now;
            if (attackFinished && !turning && playerObj.Exists())
            {
                RotateTowards(playerObj.Transform.Position, 10f, 2f, false);
            }
            if (followPlayer)
            {
                startPosition = Transform.Position;
                followPlayer = false;
            }
            else
            {
                followPlayer = true;
            }
        }

        if (jokeCount == 0) talkedTime = now;
        if (now < talkedTime + 0.5f)
        {
            talkedTime = now;
            jokeCount += 1;
            if (jokeCount > jokeActivate)
            {
                if (vocalFx.Exists())
                {
                    vocalFx.Pitch = Rng.Range(0.94f, 1f);
                    vocalFx.SpatialBlend = 1f;
                    vocalFx.Play();
                }
                jokePlaying = now;
                jokeCount = 0;
            }
        }
        else
        {
            jokeCount = 0;
        }
    }

    /// <summary>Turns the NPC to another side; its target is dropped at once.</summary>
    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
        NpcRosterComponent?.Refresh();
    }
}
