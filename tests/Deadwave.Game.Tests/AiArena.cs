namespace Deadwave.Game.Tests;

/// <summary>
/// A small arena for NPC tests, built in code on top of <see cref="TestLevel"/>: a 60 × 60 m floor (baked into the
/// navigation grid on the first frame), the player's body on layer 11 with its capsule, motor and a lean object on
/// layer 20, a camera rig whose weapon object carries the inventory with a gun in hand, the impact-effects service,
/// and the "NPC Manager" roster. NPCs are made with <see cref="Npc"/>, set up before they wake.
/// </summary>
public sealed class AiArena
{
    public required TestLevel Level { get; init; }
    public required PlayerAvatar Avatar { get; init; }
    public required PlayerMotor Motor { get; init; }
    public required CharacterController Capsule { get; init; }
    public required Transform Lean { get; init; }
    public required SphereCollider LeanCollider { get; init; }
    public required PlayerArsenal Arsenal { get; init; }
    public required ArsenalWeapon Gun { get; init; }
    public required NpcRoster Roster { get; init; }

    public Transform Player => Avatar.Transform;

    public static AiArena Build(Vector3? playerFoot = null)
    {
        TestLevel level = TestLevel.Build();

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

        PlayerAvatar avatar = level.Avatar;
        SceneObject player = avatar.SceneObject;
        player.Layer = GameLayers.PlayerBody;
        player.Transform.Position = playerFoot ?? new Vector3(0f, 0f, 10f);
        var capsule = player.AddComponent<CharacterController>();
        capsule.Height = 2f;
        capsule.Radius = 0.4f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        var motor = player.AddComponent<PlayerMotor>();
        motor.capsule = capsule;

        var lean = new SceneObject("Lean") { Layer = GameLayers.PlayerLean };
        lean.Transform.SetParent(player.Transform, worldPositionStays: false);
        lean.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var leanCollider = lean.AddComponent<SphereCollider>();
        leanCollider.Radius = 0.2f;
        lean.AddComponent<LeanColliderReceiver>();
        motor.leanObject = lean.Transform;
        motor.leanCollider = leanCollider;

        var rig = new SceneObject("Camera").AddComponent<CameraRig>();
        rig.weaponObj = new SceneObject("Weapons");
        var inventory = new SceneObject("Inventory");
        inventory.Transform.SetParent(rig.weaponObj.Transform);
        var arsenal = inventory.AddComponent<PlayerArsenal>();
        arsenal.avatar = avatar;
        var gun = new SceneObject("MP5").AddComponent<ArsenalWeapon>();
        gun.Transform.SetParent(inventory.Transform);
        arsenal.currentWeapon = gun;
        level.Manager.cameraContol = rig;
        // The tests pose the player, its posture and its gun themselves: nothing reads input here.
        motor.Enabled = false;
        arsenal.Enabled = false;
        gun.Enabled = false;

        avatar.impactFx = new SceneObject("Impacts").AddComponent<ImpactFx>();
        var roster = new SceneObject(NpcRoster.ObjectName).AddComponent<NpcRoster>();

        return new AiArena
        {
            Level = level,
            Avatar = avatar,
            Motor = motor,
            Capsule = capsule,
            Lean = lean.Transform,
            LeanCollider = leanCollider,
            Arsenal = arsenal,
            Gun = gun,
            Roster = roster,
        };
    }

    /// <summary>
    /// An NPC on layer 13 (agent, animator, brain, attack, health, body capsule) at <paramref name="position"/>, facing
    /// <paramref name="yaw"/> degrees; <paramref name="setup"/> runs before it wakes. An inactive one serves as a template.
    /// </summary>
    public static AI Npc(string name, Vector3 position, int faction = 2, float yaw = 0f, Action<AI>? setup = null, bool active = true)
    {
        var obj = new SceneObject(name) { Layer = GameLayers.Npc };
        obj.SetActive(false);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        obj.AddComponent<Animator>();
        var brain = obj.AddComponent<AI>();
        obj.AddComponent<NPCAttack>();
        obj.AddComponent<CharacterDamage>();
        var body = obj.AddComponent<CapsuleCollider>();
        body.Height = 1.8f;
        body.Radius = 0.3f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        brain.factionNum = faction;
        setup?.Invoke(brain);
        obj.SetActive(active);
        return brain;
    }

    /// <summary>A route of waypoint objects at the given points.</summary>
    public static WaypointRoute Route(params Vector3[] points)
    {
        var route = new SceneObject("Route").AddComponent<WaypointRoute>();
        for (int i = 0; i < points.Length; i++)
        {
            var point = new SceneObject("Waypoint " + i);
            point.Transform.Position = points[i];
            route.waypoints.Add(point.Transform);
        }
        return route;
    }

    /// <summary>A static box on the level layer (not baked into the grid unless baked again).</summary>
    public static BoxCollider Wall(Vector3 centre, Vector3 size, int layer = GameLayers.Level)
    {
        var obj = new SceneObject("Wall") { Layer = layer };
        obj.Transform.Position = centre;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
