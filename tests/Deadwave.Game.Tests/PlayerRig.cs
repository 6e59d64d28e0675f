namespace Deadwave.Game.Tests;

/// <summary>
/// The own character controller on a floor, built in code: a player object (tag "Player", layer 11) with
/// its capsule, controller, look and weapon selector; children for the camera (with the recoil look), the
/// movement and voice sound sources, the weapon holder with the weapon animator, and the head animator;
/// a health read-out and a pain overlay. The floor's top is at y = 0. Settings are made before the player
/// wakes (it is built inactive, <c>configure</c> runs, then it is switched on); its Start runs in the first
/// stepped frame.
/// </summary>
public sealed class PlayerRig
{
    public required SceneObject Player { get; init; }
    public required playercontroller Controller { get; init; }
    public required CharacterController Capsule { get; init; }
    public required ControllerLook Look { get; init; }
    public required ControllerWeaponSelector Selector { get; init; }
    public required RecoilCameraLook Recoil { get; init; }
    public required AudioSource Steps { get; init; }
    public required AudioSource Voice { get; init; }
    public required SceneObject WeaponHolder { get; init; }
    public required Text Health { get; init; }

    public static readonly string[] HurtClips = ["hurt 1", "hurt 2", "hurt 3"];

    /// <summary>Clip names played on <paramref name="source"/> so far, in order.</summary>
    public static List<string> Played(AudioSource source) =>
        Audio.Events.Where(e => e.Source == source.SceneObject.Path && e.Kind is AudioEventKind.Play or AudioEventKind.OneShot)
            .Select(e => e.Clip).ToList();

    public static SceneObject Floor()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        return floor;
    }

    public static PlayerRig Build(Vector3 position, Action<PlayerRig>? configure = null, bool floor = true)
    {
        if (floor) Floor();
        var player = new SceneObject("Player");
        player.SetActive(false);
        player.Tag = "Player";
        player.Layer = GameLayers.PlayerBody;
        player.Transform.Position = position;

        var capsule = player.AddComponent<CharacterController>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        var controller = player.AddComponent<playercontroller>();
        var look = player.AddComponent<ControllerLook>();
        var selector = player.AddComponent<ControllerWeaponSelector>();

        SceneObject camera = Child(player, "Main Camera", new Vector3(0f, 1.75f, 0f));
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var recoil = camera.AddComponent<RecoilCameraLook>();
        SceneObject holder = Child(camera, "Weapons", Vector3.Zero);
        holder.AddComponent<Animator>();
        SceneObject head = Child(player, "Head", new Vector3(0f, 1.7f, 0f));
        head.AddComponent<Animator>();
        var steps = Child(player, "Steps", Vector3.Zero).AddComponent<AudioSource>();
        var voice = Child(player, "Voice", Vector3.Zero).AddComponent<AudioSource>();
        var health = new SceneObject("Health").AddComponent<Text>();
        var pain = new SceneObject("Pain").AddComponent<Image>();

        controller.mycamera = camera.Transform;
        controller.recoilCamera = camera.Transform;
        controller.weaponroot = holder.Transform;
        controller.head = head.Transform;
        controller.myAudioSource = steps;
        controller.myAudioSource2 = voice;
        controller.healthtext = health;
        controller.painflashtexture = pain;
        controller.walkloop = Clip("walk");
        controller.runloop = Clip("run");
        controller.crouchloop = Clip("crouch");
        controller.climbloop = Clip("climb");
        controller.jumpclip = Clip("jump");
        controller.landclip = Clip("land");
        controller.hurtsounds = HurtClips.Select(Clip).ToArray<AudioClip?>();
        controller.mask = GameLayers.Mask(GameLayers.Level);
        look.view = camera.Transform;
        selector.weaponHolder = holder;

        var rig = new PlayerRig
        {
            Player = player, Controller = controller, Capsule = capsule, Look = look, Selector = selector, Recoil = recoil,
            Steps = steps, Voice = voice, WeaponHolder = holder, Health = health,
        };
        configure?.Invoke(rig);
        player.SetActive(true);
        return rig;
    }

    /// <summary>A static box of level geometry (layer 0) whose underside is at <paramref name="bottom"/>.</summary>
    public static SceneObject Ceiling(float bottom, float size = 6f)
    {
        var ceiling = new SceneObject("Ceiling");
        ceiling.Transform.Position = new Vector3(0f, bottom + 0.5f, 0f);
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ceiling;
    }

    private static AudioClip Clip(string name) => new(name, [0f]);

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
