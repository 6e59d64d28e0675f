namespace Deadwave.Game;

/// <summary>
/// Gives a zombie's body its hit boxes once <see cref="ZombieRig"/> has built the bones: six boxes on the NPC
/// layer, each with a <see cref="HitZone"/> — the head (with the head-shot sound), the torso (hips to shoulders)
/// and one box per arm and per leg. A box rides on one bone (head, spine, upper arm, thigh) and is sized from the
/// body's own part meshes in their rest pose, so every kind and size fits; an arm's box reaches to the hand and a
/// leg's to the foot. Six moving boxes instead of one per bone keep the physics cheap with many zombies.
/// <para>
/// Put it on the model object after the <see cref="ZombieRig"/>: the rig builds the bones when it wakes, and this
/// component, waking next, finds them. A copy of a zombie whose boxes were already made keeps its own. The boxes
/// join the brain's collider list, and the player's body passes through them like through the rest of the NPC.
/// </para>
/// </summary>
[RequiresComponent(typeof(ZombieRig), Before = true)]
public sealed class ZombieHitBoxes : Behaviour
{
    public float headMultiplier = 3f;
    public float torsoMultiplier = 1f;
    public float limbMultiplier = 0.6f;

    /// <summary>Played by the head zone for a killing head shot.</summary>
    public AudioClip? headShotSound;

    /// <summary>The boxes, once made.</summary>
    [Transient] public IReadOnlyList<BoxCollider> Boxes => boxes;

    private readonly List<BoxCollider> boxes = [];

    private enum Part
    {
        Head,
        Torso,
        Limb,
    }

    /// <summary>Each box: the bone it rides on and the body parts it covers.</summary>
    private static readonly (ZombieBone Carrier, Part Part, ZombieBone[] Covers)[] Layout =
    [
        (ZombieBone.Head, Part.Head, [ZombieBone.Head]),
        (ZombieBone.Spine, Part.Torso, [ZombieBone.Hips, ZombieBone.Spine, ZombieBone.Chest]),
        (ZombieBone.LeftUpperArm, Part.Limb, [ZombieBone.LeftUpperArm, ZombieBone.LeftForearm]),
        (ZombieBone.RightUpperArm, Part.Limb, [ZombieBone.RightUpperArm, ZombieBone.RightForearm]),
        (ZombieBone.LeftThigh, Part.Limb, [ZombieBone.LeftThigh, ZombieBone.LeftShin, ZombieBone.LeftFoot]),
        (ZombieBone.RightThigh, Part.Limb, [ZombieBone.RightThigh, ZombieBone.RightShin, ZombieBone.RightFoot]),
    ];

    protected override void Awake()
    {
        ZombieRig? rig = GetComponent<ZombieRig>();
        if (rig == null || !rig.Bones.ContainsKey(ZombieBone.Hips))
        {
            Log.Error($"ZombieHitBoxes on {SceneObject.Path} needs a ZombieRig before it on the same object; the zombie has no hit boxes.", this);
            return;
        }
        IReadOnlyDictionary<ZombieBone, Transform> bones = rig.Bones;
        CharacterDamage? health = GetComponentInParent<CharacterDamage>();
        IReadOnlyDictionary<ZombieBone, Mesh> meshes = HumanoidBuilder.PartMeshes(rig.Look);

        foreach ((ZombieBone carrier, Part part, ZombieBone[] covers) in Layout)
        {
            if (!bones.TryGetValue(carrier, out Transform? bone) || !bone.Exists()) continue;
            if (bone.SceneObject.GetComponent<BoxCollider>() is { } made)
            {
                // A copy of a body that already had its boxes.
                boxes.Add(made);
                continue;
            }
            Bounds? box = null;
            Vector3 origin = RestPosition(bone);
            foreach (ZombieBone covered in covers)
            {
                if (!bones.TryGetValue(covered, out Transform? t) || !meshes.TryGetValue(covered, out Mesh? mesh)) continue;
                Vector3 offset = RestPosition(t) - origin;
                var b = new Bounds(mesh.Bounds.Center + offset, mesh.Bounds.Size);
                box = box?.Encapsulate(b) ?? b;
            }
            if (box is not { } size) continue;

            SceneObject obj = bone.SceneObject;
            obj.Layer = GameLayers.Npc;
            var collider = obj.AddComponent<BoxCollider>();
            collider.Center = size.Center;
            collider.Size = size.Size;
            var zone = obj.AddComponent<HitZone>();
            zone.characterDamage = health;
            zone.damageMultiplier = part switch
            {
                Part.Head => headMultiplier,
                Part.Torso => torsoMultiplier,
                _ => limbMultiplier,
            };
            if (part == Part.Head) zone.headShotSound = headShotSound;
            boxes.Add(collider);
        }

        // The brain switches off collisions with the player for every collider it knows of.
        if (GetComponentInParent<AI>() is { } brain) brain.colliders = brain.GetComponentsInChildren<Collider>();
    }

    protected override void Start()
    {
        // A hunter never runs an idle pass, where the brain lets the player through its colliders: do it here.
        CharacterController? capsule = GameManager.instance?.playerAvatar?.GetComponent<PlayerMotor>()?.capsule;
        if (!capsule.Exists()) return;
        foreach (BoxCollider box in boxes)
            if (box.Exists()) Physics.IgnoreCollision(box, capsule);
    }

    /// <summary>Where a bone stands below the model when nothing is rotated: its local offsets summed up the chain.</summary>
    private Vector3 RestPosition(Transform bone)
    {
        Vector3 p = Vector3.Zero;
        for (Transform? t = bone; t != null && t != Transform; t = t.Parent) p += t.LocalPosition;
        return p;
    }
}
