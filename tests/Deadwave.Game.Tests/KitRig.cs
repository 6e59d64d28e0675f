namespace Deadwave.Game.Tests;

/// <summary>
/// The player kit as a level carries it, built in code: a floor, the player body (layer 11, capsule,
/// avatar, motor) with its lean object (layer 20) and the camera rig, whose weapon object holds the
/// inventory — the five shop guns at slots 3, 4, 5, 6 and 15 (the MP5 without spread, so tests aim
/// exactly), the knife (slot 30) and the crossbow (slot 31) — and the impact-effects service with named
/// effect templates.
/// The player stands at the origin looking along +Z; the view is 1.65 m above the feet.
/// </summary>
public sealed class KitRig
{
    public const float EyeHeight = 1.65f;

    public required SceneObject Player { get; init; }
    public required PlayerAvatar Avatar { get; init; }
    public required PlayerMotor Motor { get; init; }
    public required CharacterController Capsule { get; init; }
    public required CameraRig Rig { get; init; }
    public required PlayerArsenal Arsenal { get; init; }

    /// <summary>The game's own weapon rig beside the kit's, when built with one.</summary>
    public SceneObject? OwnRig { get; init; }
    public required ImpactFx Effects { get; init; }

    public ArsenalWeapon Weapon(string name) => Arsenal.weapons.Single(w => w.SceneObject.Name == name);

    public T Behaviour<T>(string weapon) where T : KitWeapon => Weapon(weapon).GetComponent<T>()!;

    /// <summary>Every hit the kit hands to a zombie from now on, as it was passed.</summary>
    public static List<KitZombieHit> RecordZombieHits()
    {
        var hits = new List<KitZombieHit>();
        KitDamage.ZombieHit += hits.Add;
        return hits;
    }

    /// <summary>Copies of an effect template made so far ("Dust", "Sparks", "Blood", "Blast").</summary>
    public static int EffectsShown(string template) =>
        SceneObject.FindObjectsOfType<Transform>().Count(t => t.SceneObject.Name == template && t.Parent == null);

    /// <summary>Builds the rig. Set progress keys before: the inventory reads them when it starts.</summary>
    public static KitRig Build(bool ground = true, bool ownRig = false)
    {
        Templates.RegisterText("Dust", """{ "name": "Dust" }""");
        Templates.RegisterText("Sparks", """{ "name": "Sparks" }""");
        Templates.RegisterText("Blood", """{ "name": "Blood" }""");
        Templates.RegisterText("Blast", """{ "name": "Blast" }""");
        if (ground) Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));

        var fx = new SceneObject("Impact Effects").AddComponent<ImpactFx>();
        fx.dustEffect = Templates.Get("Dust");
        fx.sparksEffect = Templates.Get("Sparks");
        fx.bloodEffect = Templates.Get("Blood");
        fx.dustSound = new AudioClip("impact_dirt", [0f]);
        fx.fleshSound = new AudioClip("impact_flesh", [0f]);

        // Built inactive, so that every component wakes with its settings made.
        var player = new SceneObject("Player") { Layer = GameLayers.PlayerBody };
        player.SetActive(false);
        var capsule = player.AddComponent<CharacterController>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var avatar = player.AddComponent<PlayerAvatar>();
        var motor = player.AddComponent<PlayerMotor>();

        SceneObject lean = Child("Lean", player, new Vector3(0, 1.5f, 0));
        lean.Layer = GameLayers.PlayerLean;
        var leanCollider = lean.AddComponent<SphereCollider>();
        leanCollider.Radius = 0.25f;
        lean.AddComponent<LeanColliderReceiver>();
        motor.leanObject = lean.Transform;
        motor.leanCollider = leanCollider;

        SceneObject view = Child("View", player, new Vector3(0, EyeHeight, 0));
        view.AddComponent<Camera>();
        var rig = view.AddComponent<CameraRig>();
        SceneObject weapons = Child("Weapons", view, Vector3.Zero);
        rig.weaponObj = weapons;
        var arsenal = weapons.AddComponent<PlayerArsenal>();

        Gun(weapons, "MP5", 4, damage: 18, rate: 12, magazine: 30, reload: 1.8f, spread: 0f);
        Gun(weapons, "AK47", 5, damage: 30, rate: 10, magazine: 30, reload: 2.2f, spread: 2.5f);
        HitscanWeapon shotgun = Gun(weapons, "Shotgun", 3, damage: 14, rate: 1.2f, magazine: 8, reload: 3f, spread: 6f);
        shotgun.pellets = 8;
        shotgun.automatic = false;
        Gun(weapons, "M4", 6, damage: 26, rate: 13, magazine: 30, reload: 2f, spread: 1.5f);
        Gun(weapons, "ScarL", 15, damage: 45, rate: 7, magazine: 20, reload: 2.4f, spread: 0.5f);

        SceneObject knife = Child("Knife", weapons, Vector3.Zero);
        var knifeRecord = knife.AddComponent<ArsenalWeapon>();
        knifeRecord.weaponNumber = 30;
        knifeRecord.meleeSwingDelay = 0.25f;
        knifeRecord.silentShots = true;
        knife.AddComponent<KnifeWeapon>();

        SceneObject crossbow = Child("Crossbow", weapons, Vector3.Zero);
        var bowRecord = crossbow.AddComponent<ArsenalWeapon>();
        bowRecord.weaponNumber = 31;
        bowRecord.ammo = 5;
        bowRecord.silentShots = true;
        Templates.RegisterText("Bolt", """
            { "name": "Bolt", "components": [
              { "type": "Rigidbody", "IsKinematic": true },
              { "type": "BoxCollider", "Size": [0.02, 0.02, 0.6] },
              { "type": "ArrowProjectile" } ] }
            """);
        crossbow.AddComponent<CrossbowWeapon>().arrowTemplate = Templates.Get("Bolt");

        SceneObject? own = null;
        if (ownRig)
        {
            // The own rig sits where the kit's view does and starts switched off, as a level has it.
            own = Child("Own Rig", player, new Vector3(0, EyeHeight, 0));
            own.AddComponent<Camera>();
            own.SetActive(false);
            motor.ownRigView = own.Transform;
        }

        player.SetActive(true);
        return new KitRig
        {
            Player = player,
            Avatar = avatar,
            Motor = motor,
            Capsule = capsule,
            Rig = rig,
            Arsenal = arsenal,
            Effects = fx,
            OwnRig = own,
        };
    }

    private static HitscanWeapon Gun(SceneObject parent, string name, int slot, float damage, float rate, int magazine, float reload, float spread)
    {
        SceneObject obj = Child(name, parent, Vector3.Zero);
        var record = obj.AddComponent<ArsenalWeapon>();
        record.weaponNumber = slot;
        record.ammo = 90;
        var gun = obj.AddComponent<HitscanWeapon>();
        gun.damage = damage;
        gun.fireRate = rate;
        gun.magazineSize = magazine;
        gun.reloadTime = reload;
        gun.spread = spread;
        gun.fireSound = new AudioClip(name.ToLowerInvariant() + "_shot", [0f]);
        return gun;
    }

    private static SceneObject Child(string name, SceneObject parent, Vector3 localPosition)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>A static box of the level (layer 0 unless told otherwise).</summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = GameLayers.Level)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// A zombie standing at <paramref name="position"/> (its feet): health on its root (layer 13, a body box),
    /// and with <paramref name="headMultiplier"/> a head (layer 13) whose zone relays with that factor.
    /// </summary>
    public static CharacterDamage Zombie(string name, Vector3 position, float? headMultiplier = null)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Npc };
        root.SetActive(false);
        root.Transform.Position = position;
        var health = root.AddComponent<CharacterDamage>();
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.5f, 1.4f, 0.3f);
        body.Center = new Vector3(0, 0.7f, 0);
        if (headMultiplier is float multiplier)
        {
            SceneObject head = Child("Head", root, new Vector3(0, 1.65f, 0));
            head.Layer = GameLayers.Npc;
            head.AddComponent<SphereCollider>().Radius = 0.15f;
            head.AddComponent<HitZone>().damageMultiplier = multiplier;
        }
        root.SetActive(true);
        return health;
    }

    /// <summary>A prop of the level with a receiver of kind <typeparamref name="T"/> on a 0.8 m box.</summary>
    public static T Prop<T>(string name, Vector3 centre, float hitPoints = 100f) where T : PropDamageReceiver, new()
    {
        BoxCollider box = Box(name, centre, new Vector3(0.8f, 0.8f, 0.8f));
        var prop = box.SceneObject.AddComponent<T>();
        prop.hitPoints = hitPoints;
        return prop;
    }
}
