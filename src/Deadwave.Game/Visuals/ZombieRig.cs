namespace Deadwave.Game;

/// <summary>
/// Poses a zombie's body every frame from its <see cref="Animator"/>: integer "AnimState" (0 idle sway,
/// 1 walk, 2 run, 3 attack swing), trigger "Hit" (a short flinch over whatever it does), trigger
/// "Attack" (restarts the swing) and flag "death" (falls and stays down). Changes of state blend over
/// <see cref="BlendSeconds"/>. The walk and run cycles advance with the distance the body actually
/// covers (one cycle per stride), so feet do not slide; standing in place they play at their own pace.
/// <para>
/// The body is made on creation (when the object first wakes) if the object has no "Hips" bone below it
/// yet; a copy of a built body keeps its own. Set <see cref="Look"/> before the object wakes: scene files
/// and templates do; code adds the rig to an inactive object and then activates it. The animator is the one on this object or its nearest parent. Poses run after the
/// frame's movement (late update).
/// </para>
/// <para>
/// Far from the main camera a body is posed less often, every second frame beyond <see cref="HalfRateDistance"/> and
/// every fourth beyond <see cref="QuarterRateDistance"/>, with the time of the frames in between: at that distance, in
/// the fog, the difference does not show, and a large crowd costs far less. In a crowd of more than
/// <see cref="FullRateBodies"/> the same holds by rank as well: only that many bodies nearest the camera are posed every
/// frame, twice as many again every second frame, and the rest every fourth (the ranks are taken every few frames).
/// Bodies take turns, so each frame poses an even share of them. Without a main camera every body is posed every frame.
/// </para>
/// </summary>
public sealed class ZombieRig : Behaviour
{
    public ZombieLook Look = ZombieLook.Walker;

    /// <summary>Metres covered by one full walk cycle (two steps) of an ordinary-sized body; scaled with the body.</summary>
    public float WalkStride = 1.1f;
    public float RunStride = 2.3f;

    /// <summary>Length of a cycle when the body is not moving.</summary>
    public float WalkCycleSeconds = 1.2f;
    public float RunCycleSeconds = 0.6f;

    public float AttackSeconds = 1f;
    public float BlendSeconds = 0.2f;
    public float FlinchSeconds = 0.35f;

    /// <summary>Distances from the main camera beyond which the body is posed every second and every fourth frame.</summary>
    public float HalfRateDistance = 25f;
    public float QuarterRateDistance = 45f;

    /// <summary>How many bodies nearest the camera may be posed every frame; see the class notes.</summary>
    public const int FullRateBodies = 48;

    /// <summary>Frames between two rankings of the crowd by distance.</summary>
    private const int RankingFrames = 8;

    [Transient] public ZombieRigState State { get; private set; } = ZombieRigState.Idle;

    /// <summary>The pose applied this frame.</summary>
    [Transient] public ZombiePose Pose { get; } = new();

    /// <summary>The bones, once bound.</summary>
    [Transient] public IReadOnlyDictionary<ZombieBone, Transform> Bones => bones;

    private readonly Dictionary<ZombieBone, Transform> bones = [];
    private Transform?[] boneList = [];
    private readonly ZombiePose from = new();
    private readonly ZombiePose target = new();
    private BodyShape shape = BodyShape.For(ZombieLook.Walker);
    private Animator? animator;
    // The animator's parameters the rig reads every posed frame, found once.
    private Animator.AnimatorValue deathFlag, animState, hitTrigger, attackTrigger;
    private float blend = 1f, time, phase, attack, flinch = 1f, deathTime, speed;
    private Vector3 lastPosition;
    private bool warnedState;
    private float unposedTime;
    // Which frames a far body poses on; handed out as bodies wake, so templates and their copies take no turn.
    private int turn;
    private static int nextTurn;

    // The crowd's ranking: the enabled rigs, and the squared distances from the camera within which a body is among
    // the nearest FullRateBodies, and among the nearest three times as many, when last ranked.
    private static readonly List<ZombieRig> Crowd = [];
    private static float[] rankDistances = [];
    private static long rankedFrame = -RankingFrames;
    private static float fullRateRank = float.MaxValue, halfRateRank = float.MaxValue;

    internal static void ResetCrowd()
    {
        Crowd.Clear();
        nextTurn = 0;
        rankedFrame = -RankingFrames;
        fullRateRank = halfRateRank = float.MaxValue;
    }

    protected override void Awake()
    {
        turn = nextTurn++;
        shape = BodyShape.For(Look);
        Bind();
        if (!bones.ContainsKey(ZombieBone.Hips))
        {
            foreach ((ZombieBone bone, Transform t) in HumanoidBuilder.Build(Transform, Look)) bones[bone] = t;
        }
        boneList = ZombiePose.BoneList(bones);
        lastPosition = Transform.Position;
        Pose.CopyFrom(ZombiePoses.Idle(0f, shape));
        Pose.Apply(boneList, shape.HipHeight);
        // Each body starts its idle sway at its own moment, so a crowd does not sway in step.
        time = TextureNoise.Hash(SceneObject.Name.Length, (int)(lastPosition.X * 10f) ^ (int)(lastPosition.Z * 10f), 5) * 10f;
    }

    private void Bind()
    {
        bones.Clear();
        foreach (SceneObject o in SceneObject.EnumerateTree())
            if (Enum.TryParse(o.Name, out ZombieBone bone) && !bones.ContainsKey(bone) && o != SceneObject) bones[bone] = o.Transform;
    }

    protected override void OnEnable() => Crowd.Add(this);

    protected override void OnDisable() => Crowd.Remove(this);

    protected override void Start()
    {
        animator = GetComponent<Animator>() ?? SceneObject.GetComponentInParent<Animator>();
        if (animator == null)
        {
            Log.Warning($"ZombieRig on {SceneObject.Path} has no Animator to follow; it stays idle.", this);
            return;
        }
        deathFlag = animator.Find("death", AnimatorParameterType.Bool);
        animState = animator.Find("AnimState", AnimatorParameterType.Int);
        hitTrigger = animator.Find("Hit", AnimatorParameterType.Trigger);
        attackTrigger = animator.Find("Attack", AnimatorParameterType.Trigger);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime * (animator.Exists() ? animator!.Speed : 1f);
        Vector3 position = Transform.Position;
        if (Time.DeltaTime > 0f)
        {
            float measured = (position - lastPosition).Horizontal.Length() / Time.DeltaTime;
            speed += (measured - speed) * Math.Min(1f, Time.DeltaTime * 8f);
        }
        lastPosition = position;
        unposedTime += dt;
        if (!PosedThisFrame(position)) return;
        dt = unposedTime;
        unposedTime = 0f;
        bool live = animator.Exists();
        Step(dt, ReadState(live), live && hitTrigger.Consume(), live && attackTrigger.Consume());
    }

    private bool PosedThisFrame(Vector3 position)
    {
        if (Camera.Main is not { } camera) return true;
        Vector3 eye = camera.Transform.Position;
        // (A frame count below the last ranking's is a fresh engine's.)
        if (Time.FrameCount - rankedFrame >= RankingFrames || Time.FrameCount < rankedFrame) RankCrowd(eye);
        float distanceSquared = (position - eye).LengthSquared();
        int every = distanceSquared > QuarterRateDistance * QuarterRateDistance || distanceSquared > halfRateRank ? 4
            : distanceSquared > HalfRateDistance * HalfRateDistance || distanceSquared > fullRateRank ? 2 : 1;
        return (Time.FrameCount + turn) % every == 0;
    }

    private static void RankCrowd(Vector3 eye)
    {
        rankedFrame = Time.FrameCount;
        int n = Crowd.Count;
        if (n <= FullRateBodies)
        {
            fullRateRank = halfRateRank = float.MaxValue;
            return;
        }
        if (rankDistances.Length < n) rankDistances = new float[Math.Max(n, rankDistances.Length * 2)];
        for (int i = 0; i < n; i++) rankDistances[i] = (Crowd[i].Transform.Position - eye).LengthSquared();
        Array.Sort(rankDistances, 0, n);
        fullRateRank = rankDistances[FullRateBodies - 1];
        halfRateRank = n > 3 * FullRateBodies ? rankDistances[3 * FullRateBodies - 1] : float.MaxValue;
    }

    private ZombieRigState ReadState(bool live)
    {
        if (!live) return ZombieRigState.Idle;
        if (deathFlag.Value != 0f) return ZombieRigState.Dead;
        int s = (int)animState.Value;
        if (s is >= 0 and <= 3) return (ZombieRigState)s;
        if (!warnedState)
        {
            warnedState = true;
            Log.Warning($"ZombieRig on {SceneObject.Path}: AnimState {s} is not 0 to 3; showing idle.", this);
        }
        return ZombieRigState.Idle;
    }

    /// <summary>Advances the rig by <paramref name="dt"/> seconds toward <paramref name="state"/> and poses the bones.</summary>
    internal void Step(float dt, ZombieRigState state, bool hit, bool attackTrigger)
    {
        if (state != State)
        {
            from.CopyFrom(Pose);
            blend = 0f;
            if (state == ZombieRigState.Dead) deathTime = 0f;
            if (state == ZombieRigState.Attack) attack = 0f;
            State = state;
        }
        if (attackTrigger && State == ZombieRigState.Attack && attack > 0.5f) attack = 0f;
        if (hit && State != ZombieRigState.Dead) flinch = 0f;

        time += dt;
        float stride = (State == ZombieRigState.Run ? RunStride : WalkStride) * shape.Scale;
        float cycle = State == ZombieRigState.Run ? RunCycleSeconds : WalkCycleSeconds;
        float rate = speed > 0.1f ? speed / MathF.Max(stride, 0.01f) : 1f / MathF.Max(cycle, 0.01f);
        if (State is ZombieRigState.Walk or ZombieRigState.Run) phase = (phase + rate * dt) % 1f;
        if (State == ZombieRigState.Attack)
        {
            attack += dt / MathF.Max(AttackSeconds, 0.01f);
            if (attack >= 1f) attack -= 1f;
        }
        if (State == ZombieRigState.Dead) deathTime += dt;

        switch (State)
        {
            case ZombieRigState.Walk: ZombiePoses.Walk(phase, shape, target); break;
            case ZombieRigState.Run: ZombiePoses.Run(phase, shape, target); break;
            case ZombieRigState.Attack: ZombiePoses.Attack(attack, shape, target); break;
            case ZombieRigState.Dead: ZombiePoses.Death(deathTime, shape, target); break;
            default: ZombiePoses.Idle(time, shape, target); break;
        }
        blend = BlendSeconds > 0f ? Math.Min(1f, blend + dt / BlendSeconds) : 1f;
        ZombiePose.Blend(from, target, blend, Pose);
        if (flinch < 1f)
        {
            ZombiePoses.AddFlinch(Pose, flinch);
            flinch += dt / MathF.Max(FlinchSeconds, 0.01f);
        }
        Pose.Apply(boneList, shape.HipHeight);
    }
}
