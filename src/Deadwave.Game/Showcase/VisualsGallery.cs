/*
 * Registers a builder under a scene name and, when that builder runs, lays out a fixed display of
 * models, materials and effects in code. Build works from the surroundings inwards: light, fog and
 * camera come first, then the ground, then each group of exhibits at hand-set coordinates. Place
 * creates and poses most of the objects, and Solid adds a mesh and a material to that. One
 * GalleryPlayback component is the shared state: Build fills its lists with the dying animators,
 * the swaying guns and the effect markers as it creates them.
 */
namespace Deadwave.Game;

/// <summary>
/// A scene that shows everything Visuals makes, lit at night with fog: the zombie kinds in rows, each in
/// its four states and dying; the weapons on a table; the props; the world's materials on cubes; the
/// effects firing. Open it with <c>--scene VisualsGallery</c>.
/// </summary>
public static class VisualsGallery
{
    public const string SceneName = "VisualsGallery";

    /// <summary>
    /// Hands over Build as a delegate, so nothing is created at this point.
    /// </summary>
    public static void Register() => SceneManager.RegisterBuilder(SceneName, Build);

    /// <summary>
    /// Position and yaw (in degrees) are local to the parent; without a parent they are world
    /// values.
    /// </summary>
    private static SceneObject Place(string name, Vector3 position, float yaw = 0f, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        // The parent goes on before the local pose is written, so the pose is measured from the
        // parent.
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Quaternion.Euler(0f, yaw, 0f);
        return obj;
    }

    private static void Solid(string name, string material, MeshBuilder mesh, Vector3 position)
    {
        SceneObject obj = Place(name, position);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh.Build(name);
        r.SharedMaterial = MaterialLibrary.Require(material);
    }

    public static void Build(Scene scene)
    {
        var lighting = Place("Lighting", Vector3.Zero).AddComponent<SceneLighting>();
        lighting.AmbientColor = new Color(0.16f, 0.17f, 0.24f);
        lighting.Fog = true;
        lighting.FogColor = new Color(0.05f, 0.06f, 0.09f);
        lighting.FogStart = 14f;
        lighting.FogEnd = 55f;

        SceneObject moon = Place("Moonlight", Vector3.Zero);
        moon.Transform.Rotation = Quaternion.Euler(45f, 35f, 0f);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Type = LightType.Directional;
        moonLight.Color = new Color(0.55f, 0.63f, 0.85f);
        moonLight.Intensity = 0.55f;

        SceneObject eye = Place("Camera", new Vector3(0f, 2.9f, -9.6f));
        // Place has already set the camera's position, which LookAt needs to work out the
        // direction.
        eye.Transform.LookAt(new Vector3(0f, 1.1f, 5f));
        var camera = eye.AddComponent<Camera>();
        // Sharing the fog's colour lets geometry past FogEnd merge into the background instead of
        // standing out as a silhouette.
        camera.BackgroundColor = lighting.FogColor;
        camera.FarClipPlane = 120f;
        eye.AddComponent<AudioListener>();

        // The slab is 0.2 thick and centred at -0.1, so its top lies at y = 0, where the exhibits
        // stand. Road and lawn are 0.02 thick and centred at 0.01, which lifts their tops just
        // above the dirt and keeps the surfaces from flickering.
        Solid("Ground", "Dirt", new MeshBuilder().Box(Vector3.Zero, new Vector3(60f, 0.2f, 60f)), new Vector3(0f, -0.1f, 10f));
        Solid("Road", "Road", new MeshBuilder().Box(Vector3.Zero, new Vector3(8f, 0.02f, 60f)), new Vector3(-14f, 0.01f, 10f));
        Solid("Lawn", "Grass", new MeshBuilder().Box(Vector3.Zero, new Vector3(10f, 0.02f, 10f)), new Vector3(14f, 0.01f, 14f));

        // Must exist before the loops below, which add to its lists.
        var playback = Place("Playback", Vector3.Zero).AddComponent<GalleryPlayback>();

        // Zombies: one row per kind (the front row the walkers), one column per state.
        ZombieLook[] looks = Enum.GetValues<ZombieLook>();
        // Columns run from x = -6 to 6 and rows step 2.6 back from z = 0. Yaw fans from 164 to 196
        // degrees around the 180 that faces the camera.
        for (int row = 0; row < looks.Length; row++)
        for (int col = 0; col < 5; col++)
        {
            SceneObject z = Place($"{looks[row]} {(col < 4 ? ((ZombieRigState)col).ToString() : "Dying")}",
                new Vector3(-6f + col * 3f, 0f, row * 2.6f), 180f + (col - 2) * 8f);
            var animator = z.AddComponent<Animator>();
            // Columns 0 to 3 match the four states; the fifth has no state of its own, so it is
            // held at 3 and gets the death flag as well.
            animator.SetInteger("AnimState", Math.Min(col, 3));
            if (col == 4)
            {
                animator.SetBool("death", true);
                playback.Dying.Add(animator);
            }
            z.AddComponent<ZombieRig>().Look = looks[row];
        }

        // Weapons on a table in front, side on to the camera.
        Solid("Table", "Wood", new MeshBuilder().Box(Vector3.Zero, new Vector3(7.4f, 0.08f, 1.2f)), new Vector3(0f, 0.9f, -5.6f));
        WeaponLook[] guns = Enum.GetValues<WeaponLook>();
        for (int i = 0; i < guns.Length; i++)
        {
            // Six guns to a row: index 5 sits at x = 3.05, index 6 starts the farther row at -2.6,
            // shifted 0.6 to show between those in front. Index 12 would land on index 6's spot,
            // so the layout holds twelve.
            float x = -3.2f + (i % 6) * 1.25f + (i >= 6 ? 0.6f : 0f);
            float z = i >= 6 ? -5.3f : -5.9f;
            SceneObject holder = Place(guns[i] + " Stand", new Vector3(x, 1.05f, z), 90f);
            // The gun hangs under its stand, so the stand's position and quarter turn carry over
            // to it.
            SceneObject gun = WeaponModels.Build(guns[i], holder.Transform);
            playback.Guns.Add(gun.AddComponent<WeaponSway>());
        }

        // Props along the right; the house and a container at the back.
        (PropLook Look, Vector3 At, float Yaw)[] props =
        [
            (PropLook.Crate, new Vector3(9.5f, 0f, -2f), 15f),
            (PropLook.ExplosiveBarrel, new Vector3(11f, 0f, -2.5f), 0f),
            (PropLook.Mine, new Vector3(10.2f, 0f, -4f), 0f),
            (PropLook.Sandbags, new Vector3(10f, 0f, 1f), 200f),
            (PropLook.Fence, new Vector3(12.5f, 0f, 4.5f), 90f),
            (PropLook.WreckedCar, new Vector3(12f, 0f, 9f), 20f),
            (PropLook.LampPost, new Vector3(8.5f, 0f, 5f), -90f),
            (PropLook.LampPost, new Vector3(-9f, 0f, 3f), 90f),
            (PropLook.House, new Vector3(4f, 0f, 22f), 180f),
            (PropLook.Container, new Vector3(-8f, 0f, 18f), 80f),
        ];
        foreach ((PropLook look, Vector3 at, float yaw) in props)
        {
            SceneObject prop = PropBuilder.Build(look);
            // PropBuilder.Build takes only the look, so the pose is set afterwards, in world
            // space.
            prop.Transform.Position = at;
            prop.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        }

        // The world's materials on cubes, behind the zombies.
        string[] materials =
        [
            "Dirt", "Asphalt", "Road", "Brick", "Crate", "Wood", "Metal", "Barrel", "ContainerRed", "ContainerBlue", "Concrete",
            "Grass", "CarWreck", "Sandbag", "Roof", "GunMetal", "Olive", "Blood", "BulletHole",
        ];
        for (int i = 0; i < materials.Length; i++)
        {
            // Nineteen cubes 1.2 apart span -10.8 to 10.8, centred on x = 0; changing the list's
            // length moves the row off centre unless the start changes too.
            SceneObject cube = Place(materials[i] + " Cube", new Vector3(-10.8f + i * 1.2f, 0.5f, 14f), 20f);
            var r = cube.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Cube;
            r.SharedMaterial = MaterialLibrary.Require(materials[i]);
        }

        // Effects fired over and over at markers on the left.
        EffectLook[] effects = [EffectLook.BloodSpurt, EffectLook.DustPuff, EffectLook.Sparks, EffectLook.MuzzleFlash, EffectLook.Explosion];
        // Index 4 is the explosion, raised from 0.6 to 1.0; reordering the array would give that
        // lift to another effect.
        for (int i = 0; i < effects.Length; i++) playback.Effects.Add((effects[i], new Vector3(-9.5f, 0.6f + (i == 4 ? 0.4f : 0f), -3.5f + i * 1.8f)));
        // Built once here and not added to the playback list, unlike the five above.
        EffectBuilder.Build(EffectLook.FlameStream, new Vector3(-8f, 1.2f, 7.5f), Quaternion.Euler(-10f, 90f, 0f));
    }
}
