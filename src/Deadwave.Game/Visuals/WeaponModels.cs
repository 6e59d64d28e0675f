/*
 * Turns a WeaponLook into geometry and, when asked, into a scene object. Solids holds the shapes
 * as hand-placed coordinates, sorted by material name into a fresh ModelAssembly, and returns them
 * with the muzzle point; Barrel, Grip and TriggerGuard add the pieces many weapons share. Build
 * calls Solids, hangs the parts under a new root, then adds the muzzle and, for most looks, a
 * flash. WeaponPortraits calls Solids directly and makes its own meshes without scene objects, so
 * a change to a shape or material name alters both the held weapon and its picture.
 */
namespace Deadwave.Game;

/// <summary>
/// First-person weapon models as assemblies of boxes and cylinders: each is a root object (the grip at
/// its origin, the barrel along +Z) with a child "Muzzle" at the barrel's end; firearms carry a hidden
/// "Muzzle Flash" under the muzzle that <see cref="WeaponSway"/> flashes on each shot. Real sizes in metres.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// Build gives the child this exact name, so code that looks the muzzle up by name should use
    /// the constant.
    /// </summary>
    public const string MuzzleName = "Muzzle";
    /// <summary>
    /// This object is a child of the muzzle rather than of the root, and a look without a flash has
    /// no object of this name.
    /// </summary>
    public const string FlashName = "Muzzle Flash";

    /// <summary>
    /// Cylinders stand upright along Y by default; a quarter turn about X lays them along the
    /// barrel axis. The top end then faces +Z, so a separate top radius shapes the front end of a
    /// part.
    /// </summary>
    private static readonly Quaternion AlongZ = Quaternion.Euler(90f, 0f, 0f);

    /// <summary>Creates the model as an object named after the weapon (under <paramref name="parent"/> when given).</summary>
    public static SceneObject Build(WeaponLook look, Transform? parent = null)
    {
        // The enum member's own text becomes the object's name, so renaming a member renames the
        // object.
        var root = new SceneObject(look.ToString());
        // With worldPositionStays false the root keeps its local values and so takes on the
        // parent's position, rotation and scale.
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        (ModelAssembly parts, Vector3 muzzle) = Solids(look);
        parts.Build(root.Transform, look.ToString());
        var m = new SceneObject(MuzzleName);
        // The muzzle is attached first and positioned after, because the point from Solids is
        // measured from the grip at the root's origin. It gets no rotation, so its forward stays
        // the barrel's +Z.
        m.Transform.SetParent(root.Transform, worldPositionStays: false);
        m.Transform.LocalPosition = muzzle;
        // Knife, grenade and crossbow get a muzzle but no flash, so a caller must allow for its
        // absence. A new look gets a flash unless it is added to this list.
        if (look is not (WeaponLook.Knife or WeaponLook.Grenade or WeaponLook.Crossbow))
        {
            var flash = new SceneObject(FlashName);
            flash.Transform.SetParent(m.Transform, worldPositionStays: false);
            var r = flash.AddComponent<MeshRenderer>();
            r.Mesh = MeshLibrary.Require("MuzzleFlash");
            // The rail gun shows the shared flash mesh in the same glow material as its plates;
            // the other looks with a flash use the common flash material.
            r.SharedMaterial = MaterialLibrary.Require(look == WeaponLook.RailGun ? "RailGlow" : "MuzzleFlash");
            flash.Transform.LocalScale = new Vector3(look == WeaponLook.Shotgun ? 1.4f : 1f);
            // Switched off once fully set up, so a newly built weapon shows no flash until
            // something activates the object.
            flash.SetActive(false);
        }
        return root;
    }

    /// <summary>
    /// Lays a cylinder between two Z positions by placing its centre halfway and using their
    /// difference as its length: 0.33 to 0.42 gives centre 0.375 and length 0.09. toZ must be
    /// greater than fromZ. The default top radius is negative because zero is a real value, a
    /// point, as on the crossbow's bolt head.
    /// </summary>
    private static void Barrel(MeshBuilder b, float radius, float fromZ, float toZ, float y = 0f, float topRadius = -1f) =>
        b.Cylinder(new Vector3(0f, y, (fromZ + toZ) * 0.5f), radius, toZ - fromZ, AlongZ, 12, topRadius);

    /// <summary>
    /// The centre sits 0.06 below the origin and the block is 0.11 tall, so before leaning its top
    /// lies about 5 mm under the origin, against the weapon's body. Only z and lean vary between
    /// weapons.
    /// </summary>
    private static void Grip(MeshBuilder b, float z = -0.03f, float lean = 18f) =>
        b.TaperedBox(new Vector3(0f, -0.06f, z), new Vector3(0.032f, 0.11f, 0.045f), new Vector2(0.03f, 0.05f), Quaternion.Euler(-lean, 0f, 0f));

    /// <summary>
    /// Two thin boxes: a bar underneath and an upright at its front. The upright's offset of 0.035
    /// is half the bar's length of 0.07, so it stands at the bar's front end; change both together.
    /// The rear is left open for the grip, so a weapon that moves its grip usually moves this too.
    /// </summary>
    private static void TriggerGuard(MeshBuilder b, float z = 0.02f)
    {
        b.Box(new Vector3(0f, -0.04f, z), new Vector3(0.012f, 0.008f, 0.07f));
        b.Box(new Vector3(0f, -0.02f, z + 0.035f), new Vector3(0.012f, 0.04f, 0.008f));
    }

    /// <summary>
    /// Collects the shapes for one look without touching the scene. Each call fills a new assembly,
    /// so the caller may build from it freely. Coordinates are in metres from the grip.
    /// </summary>
    internal static (ModelAssembly Parts, Vector3 Muzzle) Solids(WeaponLook look)
    {
        // Indexing by material name gives that material's builder, so repeated uses of one name
        // add to the same mesh. The names must exist in MaterialLibrary, and WeaponPortraits also
        // reads them to decide which parts shine like metal.
        var a = new ModelAssembly();
        // Left unassigned so that the compiler rejects a case that forgets to set it.
        Vector3 muzzle;
        switch (look)
        {
            case WeaponLook.Mp5:
                a["GunPolymer"].Box(new Vector3(0f, 0.03f, 0.06f), new Vector3(0.055f, 0.075f, 0.3f));
                a["GunMetal"].Cylinder(new Vector3(0f, 0.075f, 0.1f), 0.014f, 0.32f, AlongZ, 10);
                // Neighbouring parts run into each other to avoid gaps: the body ends at z 0.21
                // and this piece starts at 0.205, while the barrel starts at 0.33 inside its front
                // end at 0.335.
                a["GunPolymer"].TaperedBox(new Vector3(0f, 0.01f, 0.27f), new Vector3(0.06f, 0.055f, 0.13f), new Vector2(0.055f, 0.12f));
                Barrel(a["GunMetal"], 0.012f, 0.33f, 0.42f, 0.03f);
                a["GunMetal"].Box(new Vector3(0f, -0.09f, 0.12f), new Vector3(0.028f, 0.16f, 0.05f), Quaternion.Euler(12f, 0f, 0f));
                Grip(a["GunPolymer"]);
                TriggerGuard(a["GunMetal"]);
                a["GunMetal"].Box(new Vector3(0f, 0.045f, -0.2f), new Vector3(0.05f, 0.015f, 0.22f));
                a["GunMetal"].Box(new Vector3(0f, -0.005f, -0.3f), new Vector3(0.05f, 0.09f, 0.02f));
                a["GunMetal"].Cylinder(new Vector3(0f, 0.1f, 0.31f), 0.008f, 0.03f, null, 8);
                a["GunMetal"].Box(new Vector3(0f, 0.1f, -0.06f), new Vector3(0.03f, 0.025f, 0.02f));
                // One centimetre beyond the barrel's end at 0.42 and on its axis at y 0.03, so the
                // flash starts clear of the metal. Lengthening a barrel means moving this point as
                // well.
                muzzle = new Vector3(0f, 0.03f, 0.43f);
                break;
            case WeaponLook.Ak47:
                a["GunMetal"].Box(new Vector3(0f, 0.03f, 0.06f), new Vector3(0.05f, 0.07f, 0.3f));
                a["GunWood"].TaperedBox(new Vector3(0f, 0.025f, 0.3f), new Vector3(0.055f, 0.06f, 0.18f), new Vector2(0.05f, 0.18f));
                a["GunMetal"].Cylinder(new Vector3(0f, 0.065f, 0.3f), 0.011f, 0.2f, AlongZ, 10);
                Barrel(a["GunMetal"], 0.01f, 0.39f, 0.62f, 0.03f);
                // A thicker sleeve over the last 4 cm of the barrel, extending 1 cm past it. Its
                // larger radius hides the barrel's end.
                Barrel(a["GunMetal"], 0.014f, 0.58f, 0.63f, 0.03f);
                a["GunMetal"].Box(new Vector3(0f, 0.06f, 0.58f), new Vector3(0.008f, 0.045f, 0.012f));
                a["GunMetal"].Box(new Vector3(0f, -0.1f, 0.12f), new Vector3(0.03f, 0.2f, 0.06f), Quaternion.Euler(-22f, 0f, 0f));
                // The second, steeper box makes the magazine look curved. Its centre lies close to
                // the lower end of the box above, about y -0.19 and z 0.16 after the 22 degree
                // tilt, so the two overlap at the bend.
                a["GunMetal"].Box(new Vector3(0f, -0.2f, 0.17f), new Vector3(0.03f, 0.06f, 0.06f), Quaternion.Euler(-38f, 0f, 0f));
                Grip(a["GunWood"]);
                TriggerGuard(a["GunMetal"]);
                a["GunWood"].TaperedBox(new Vector3(0f, -0.01f, -0.24f), new Vector3(0.045f, 0.13f, 0.34f), new Vector2(0.04f, 0.34f),
                    Quaternion.Euler(-4f, 0f, 0f), null, new Vector2(0f, 0.02f));
                a["GunMetal"].Box(new Vector3(0f, 0.07f, 0.14f), new Vector3(0.02f, 0.015f, 0.03f));
                muzzle = new Vector3(0f, 0.03f, 0.64f);
                break;
            case WeaponLook.Shotgun:
                a["GunMetal"].Box(new Vector3(0f, 0.025f, 0.04f), new Vector3(0.05f, 0.07f, 0.22f));
                Barrel(a["GunMetal"], 0.016f, 0.14f, 0.7f, 0.045f);
                // The lower tube stops 10 cm short of the barrel. With radii 0.016 and 0.013 at
                // heights 0.045 and 0.012, a 4 mm gap remains between them.
                Barrel(a["GunMetal"], 0.013f, 0.14f, 0.6f, 0.012f);
                a["GunWood"].Box(new Vector3(0f, 0.01f, 0.36f), new Vector3(0.055f, 0.05f, 0.2f));
                // Six ribs centred from z 0.28 to 0.44, inside the wooden piece's span of 0.26 to
                // 0.46. They reach 4 mm below its underside at y -0.015, so they show as ridges.
                for (int i = 0; i < 6; i++) a["GunPolymer"].Box(new Vector3(0f, -0.016f, 0.28f + i * 0.032f), new Vector3(0.057f, 0.006f, 0.012f));
                Grip(a["GunWood"], -0.05f, 25f);
                // Moved back 2 cm from its default, matching the grip's shift from -0.03 to -0.05.
                TriggerGuard(a["GunMetal"], 0f);
                a["GunWood"].TaperedBox(new Vector3(0f, -0.03f, -0.26f), new Vector3(0.045f, 0.14f, 0.34f), new Vector2(0.04f, 0.34f),
                    Quaternion.Euler(-6f, 0f, 0f), null, new Vector2(0f, 0.025f));
                // The bead rests on the barrel: its centre at 0.066 less its radius of 0.005
                // equals the barrel's top, 0.045 + 0.016 = 0.061.
                a["GunMetal"].Ellipsoid(new Vector3(0f, 0.066f, 0.69f), new Vector3(0.005f, 0.005f, 0.005f), null, 4, 6);
                muzzle = new Vector3(0f, 0.045f, 0.71f);
                break;
            case WeaponLook.M4:
                a["GunMetal"].Box(new Vector3(0f, 0.03f, 0.05f), new Vector3(0.055f, 0.08f, 0.28f));
                a["GunPolymer"].Box(new Vector3(0f, 0.03f, 0.29f), new Vector3(0.06f, 0.06f, 0.22f));
                // Nine teeth, each 12 mm long at a 22 mm pitch, leave 10 mm gaps. They sink 1 mm
                // into the handguard's top at y 0.06, so no seam shows.
                for (int i = 0; i < 9; i++) a["GunMetal"].Box(new Vector3(0f, 0.063f, 0.2f + i * 0.022f), new Vector3(0.025f, 0.008f, 0.012f));
                Barrel(a["GunMetal"], 0.01f, 0.4f, 0.58f, 0.03f);
                Barrel(a["GunMetal"], 0.013f, 0.56f, 0.6f, 0.03f);
                a["GunMetal"].TaperedBox(new Vector3(0f, 0.07f, 0.42f), new Vector3(0.02f, 0.06f, 0.025f), new Vector2(0.008f, 0.01f));
                a["GunMetal"].Box(new Vector3(0f, 0.078f, 0.03f), new Vector3(0.03f, 0.012f, 0.2f));
                a["GunPolymer"].Box(new Vector3(0f, 0.105f, 0.03f), new Vector3(0.04f, 0.04f, 0.08f));
                // The glowing plate reaches z 0.0725, just ahead of the sight housing's front at
                // 0.07. Level faces would compete for the same depth.
                a["RailGlow"].Box(new Vector3(0f, 0.105f, 0.071f), new Vector3(0.026f, 0.026f, 0.003f));
                a["GunMetal"].Box(new Vector3(0f, -0.09f, 0.11f), new Vector3(0.026f, 0.16f, 0.065f), Quaternion.Euler(-10f, 0f, 0f));
                Grip(a["GunPolymer"]);
                TriggerGuard(a["GunMetal"]);
                // This tube bridges body and stock: it starts at the body's rear, z -0.09, and
                // ends at -0.21, 2 cm inside the stock.
                a["GunMetal"].Cylinder(new Vector3(0f, 0.04f, -0.15f), 0.014f, 0.12f, AlongZ, 10);
                a["GunPolymer"].TaperedBox(new Vector3(0f, 0.015f, -0.27f), new Vector3(0.045f, 0.1f, 0.16f), new Vector2(0.04f, 0.14f));
                muzzle = new Vector3(0f, 0.03f, 0.61f);
                break;
            case WeaponLook.ScarL:
                a["GunTan"].Box(new Vector3(0f, 0.035f, 0.08f), new Vector3(0.06f, 0.09f, 0.36f));
                a["GunTan"].TaperedBox(new Vector3(0f, 0.025f, 0.34f), new Vector3(0.062f, 0.07f, 0.18f), new Vector2(0.058f, 0.18f));
                Barrel(a["GunMetal"], 0.011f, 0.43f, 0.6f, 0.03f);
                Barrel(a["GunMetal"], 0.016f, 0.56f, 0.63f, 0.03f);
                a["GunMetal"].Box(new Vector3(0f, 0.083f, 0.16f), new Vector3(0.025f, 0.008f, 0.4f));
                a["GunPolymer"].Cylinder(new Vector3(0f, 0.115f, 0.08f), 0.02f, 0.16f, AlongZ, 12);
                a["GunPolymer"].Cylinder(new Vector3(0f, 0.115f, 0.17f), 0.026f, 0.03f, AlongZ, 12);
                // A thin disc starting at the front face of the wider ring, z 0.185. Its radius is
                // 6 mm smaller, which leaves a dark rim around the glow.
                a["RailGlow"].Cylinder(new Vector3(0f, 0.115f, 0.186f), 0.02f, 0.002f, AlongZ, 12);
                a["GunTan"].Box(new Vector3(0f, -0.08f, 0.14f), new Vector3(0.028f, 0.14f, 0.07f), Quaternion.Euler(-8f, 0f, 0f));
                Grip(a["GunPolymer"]);
                TriggerGuard(a["GunPolymer"]);
                a["GunPolymer"].TaperedBox(new Vector3(0f, 0.02f, -0.22f), new Vector3(0.045f, 0.11f, 0.2f), new Vector2(0.04f, 0.2f));
                a["GunPolymer"].Box(new Vector3(0f, -0.035f, -0.32f), new Vector3(0.05f, 0.12f, 0.025f));
                muzzle = new Vector3(0f, 0.03f, 0.64f);
                break;
            case WeaponLook.Knife:
                a["GunPolymer"].Cylinder(new Vector3(0f, 0f, -0.02f), 0.015f, 0.11f, AlongZ, 10, 0.013f);
                a["GunMetal"].Box(new Vector3(0f, 0f, 0.04f), new Vector3(0.012f, 0.05f, 0.01f));
                // The blade's 0.17 length is its local height, so AlongZ is needed to point it
                // forward. It then spans z 0.045 to 0.215, starting where the guard ends, with its
                // 0.034 width upright.
                a["Steel"].TaperedBox(new Vector3(0f, 0.004f, 0.13f), new Vector3(0.004f, 0.17f, 0.034f), new Vector2(0.0015f, 0.006f), AlongZ,
                    null, new Vector2(0f, -0.012f));
                a["GunMetal"].Cylinder(new Vector3(0f, 0f, -0.078f), 0.016f, 0.008f, AlongZ, 10);
                // Marks a spot just past the blade's tip, since a knife has no barrel.
                muzzle = new Vector3(0f, 0.014f, 0.22f);
                break;
            case WeaponLook.Grenade:
                a["Olive"].Ellipsoid(new Vector3(0f, 0f, 0f), new Vector3(0.034f, 0.045f, 0.034f), null, 8, 12);
                a["Metal"].Cylinder(new Vector3(0f, 0.05f, 0f), 0.012f, 0.02f, null, 8);
                a["Metal"].Box(new Vector3(0f, 0.03f, 0.026f), new Vector3(0.012f, 0.06f, 0.005f), Quaternion.Euler(-12f, 0f, 0f));
                // Turned about Z so that this flat disc faces sideways, along X.
                a["Metal"].Cylinder(new Vector3(0.02f, 0.055f, 0f), 0.012f, 0.002f, Quaternion.Euler(0f, 0f, 90f), 10);
                // The origin is the centre of the body here, and the muzzle is the top of the
                // neck, 0.05 + 0.01 above it, not a point along +Z.
                muzzle = new Vector3(0f, 0.06f, 0f);
                break;
            case WeaponLook.Crossbow:
                a["GunWood"].TaperedBox(new Vector3(0f, 0f, 0.03f), new Vector3(0.05f, 0.06f, 0.56f), new Vector2(0.04f, 0.56f));
                Grip(a["GunWood"], -0.06f, 22f);
                a["GunWood"].TaperedBox(new Vector3(0f, -0.03f, -0.33f), new Vector3(0.045f, 0.12f, 0.2f), new Vector2(0.04f, 0.2f));
                // Builds both halves from one description. Position and angles are multiplied by
                // side, so each sign must flip for the halves to mirror.
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    a["GunPolymer"].TaperedBox(new Vector3(side * 0.15f, 0.01f, 0.27f), new Vector3(0.03f, 0.3f, 0.025f), new Vector2(0.015f, 0.012f),
                        Quaternion.Euler(0f, side * -20f, side * -90f));
                    // Each half of the string is 0.33 long and angled so that its inner end comes
                    // to the centre line near z 0.055, where the two meet behind the bow as if
                    // drawn.
                    a["String"].Box(new Vector3(side * 0.14f, 0.03f, 0.13f), new Vector3(0.003f, 0.003f, 0.33f), Quaternion.Euler(0f, side * 63f, 0f));
                }
                a["Metal"].Box(new Vector3(0f, -0.01f, 0.33f), new Vector3(0.1f, 0.012f, 0.012f));
                a["Metal"].Cylinder(new Vector3(0f, 0.038f, 0.12f), 0.005f, 0.36f, AlongZ, 8);
                // A top radius of zero makes a point. The head starts at z 0.30, where the shaft
                // ends, and its tip at 0.34 is the muzzle.
                a["Steel"].Cylinder(new Vector3(0f, 0.038f, 0.32f), 0.009f, 0.04f, AlongZ, 8, 0f);
                a["Metal"].Box(new Vector3(0f, 0.04f, -0.06f), new Vector3(0.03f, 0.02f, 0.04f));
                muzzle = new Vector3(0f, 0.038f, 0.34f);
                break;
            case WeaponLook.RailGun:
                a["GunMetal"].Box(new Vector3(0f, 0.035f, 0.05f), new Vector3(0.075f, 0.1f, 0.42f));
                // The two rails lie 0.03 below and above y 0.035, which is also the muzzle's
                // height, so shots leave midway between them.
                foreach (float y in (ReadOnlySpan<float>)[0.005f, 0.065f]) a["GunMetal"].Box(new Vector3(0f, y, 0.42f), new Vector3(0.03f, 0.015f, 0.36f));
                // Four glowing plates from z 0.30 to 0.54. Their height of 0.075 matches the outer
                // faces of the rails, and they are 1 cm wider on each side, so the glow shows at
                // the sides.
                for (int i = 0; i < 4; i++)
                    a["RailGlow"].Box(new Vector3(0f, 0.035f, 0.3f + i * 0.08f), new Vector3(0.05f, 0.075f, 0.012f));
                a["RailGlow"].Cylinder(new Vector3(0.05f, 0.03f, -0.02f), 0.018f, 0.16f, AlongZ, 10);
                a["GunPolymer"].Box(new Vector3(0f, 0.1f, 0.06f), new Vector3(0.035f, 0.03f, 0.14f));
                Grip(a["GunPolymer"]);
                TriggerGuard(a["GunMetal"]);
                a["GunPolymer"].TaperedBox(new Vector3(0f, 0.01f, -0.27f), new Vector3(0.05f, 0.12f, 0.2f), new Vector2(0.045f, 0.2f));
                muzzle = new Vector3(0f, 0.035f, 0.61f);
                break;
            case WeaponLook.BeamGun:
                a["GunPolymer"].TaperedBox(new Vector3(0f, 0.04f, 0.05f), new Vector3(0.09f, 0.11f, 0.36f), new Vector2(0.07f, 0.34f));
                // Flares from 0.04 to 0.065 towards the front, forming a dish around the glowing
                // lens. The lens's front at z 0.32 is the muzzle.
                a["GunMetal"].Cylinder(new Vector3(0f, 0.04f, 0.27f), 0.04f, 0.08f, AlongZ, 16, 0.065f);
                a["BeamGlow"].Ellipsoid(new Vector3(0f, 0.04f, 0.3f), new Vector3(0.032f, 0.032f, 0.02f), null, 6, 12);
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    a["GunMetal"].Cylinder(new Vector3(side * 0.05f, 0.06f, 0.06f), 0.012f, 0.3f, AlongZ, 8);
                    // Three rings per tube, 2 mm larger in radius than the tube; at an equal
                    // radius they would not stand out from its surface.
                    for (int i = 0; i < 3; i++) a["BeamGlow"].Cylinder(new Vector3(side * 0.05f, 0.06f, -0.04f + i * 0.08f), 0.014f, 0.015f, AlongZ, 8);
                }
                Grip(a["GunPolymer"]);
                TriggerGuard(a["GunMetal"]);
                a["GunPolymer"].Box(new Vector3(0f, -0.03f, 0.2f), new Vector3(0.03f, 0.08f, 0.035f));
                muzzle = new Vector3(0f, 0.04f, 0.32f);
                break;
            case WeaponLook.Pistol:
                a["GunMetal"].Box(new Vector3(0f, 0.045f, 0.06f), new Vector3(0.03f, 0.035f, 0.19f));
                a["GunPolymer"].Box(new Vector3(0f, 0.018f, 0.05f), new Vector3(0.028f, 0.02f, 0.17f));
                Barrel(a["GunMetal"], 0.006f, 0.15f, 0.165f, 0.045f);
                a["GunMetal"].Box(new Vector3(0f, 0.066f, 0.14f), new Vector3(0.006f, 0.008f, 0.006f));
                Grip(a["GunPolymer"], -0.01f, 14f);
                // Moved forward with the grip, because the pistol's hold sits closer under the
                // slide.
                TriggerGuard(a["GunPolymer"], 0.035f);
                // Level with the barrel's end, without the 1 cm lead that some longer guns have.
                muzzle = new Vector3(0f, 0.045f, 0.165f);
                break;
            case WeaponLook.Sniper:
                a["GunWood"].TaperedBox(new Vector3(0f, 0.02f, 0.12f), new Vector3(0.055f, 0.07f, 0.46f), new Vector2(0.05f, 0.46f));
                a["GunMetal"].Box(new Vector3(0f, 0.055f, 0.05f), new Vector3(0.04f, 0.04f, 0.26f));
                // The only barrel here that narrows, from 0.011 to 0.009. The thicker piece after
                // it starts 2 cm before its end and covers the join.
                Barrel(a["GunMetal"], 0.011f, 0.18f, 0.86f, 0.055f, 0.009f);
                Barrel(a["GunMetal"], 0.015f, 0.84f, 0.9f, 0.055f);
                a["GunPolymer"].Cylinder(new Vector3(0f, 0.11f, 0.07f), 0.02f, 0.26f, AlongZ, 12);
                a["GunPolymer"].Cylinder(new Vector3(0f, 0.11f, 0.21f), 0.028f, 0.05f, AlongZ, 12);
                a["RailGlow"].Cylinder(new Vector3(0f, 0.11f, 0.236f), 0.022f, 0.002f, AlongZ, 12);
                a["GunMetal"].Box(new Vector3(0f, 0.085f, 0.07f), new Vector3(0.012f, 0.02f, 0.01f));
                // The bolt handle lies along X from 0.01 to 0.06. The receiver's side is at 0.02,
                // so 1 cm is buried and 4 cm sticks out to one side.
                a["GunMetal"].Cylinder(new Vector3(0.035f, 0.06f, -0.01f), 0.006f, 0.05f, Quaternion.Euler(0f, 0f, 90f), 8);
                Grip(a["GunWood"], -0.05f, 22f);
                TriggerGuard(a["GunMetal"], -0.01f);
                a["GunWood"].TaperedBox(new Vector3(0f, -0.01f, -0.3f), new Vector3(0.045f, 0.13f, 0.26f), new Vector2(0.04f, 0.26f));
                muzzle = new Vector3(0f, 0.055f, 0.9f);
                break;
            case WeaponLook.Lmg:
                a["Olive"].Box(new Vector3(0f, 0.04f, 0.06f), new Vector3(0.07f, 0.1f, 0.36f));
                a["GunMetal"].Box(new Vector3(0f, 0.1f, 0.04f), new Vector3(0.06f, 0.02f, 0.2f));
                Barrel(a["GunMetal"], 0.014f, 0.24f, 0.72f, 0.045f);
                // A wider jacket over the middle of the barrel, z 0.29 to 0.51, leaving bare
                // barrel on both sides of it.
                a["GunMetal"].Cylinder(new Vector3(0f, 0.045f, 0.4f), 0.024f, 0.22f, AlongZ, 12);
                Barrel(a["GunMetal"], 0.018f, 0.7f, 0.76f, 0.045f);
                a["Olive"].Box(new Vector3(-0.06f, -0.02f, 0.08f), new Vector3(0.06f, 0.09f, 0.12f));
                for (int i = 0; i < 6; i++) a["Brass"].Box(new Vector3(-0.03f + i * 0.006f, 0.03f - i * 0.012f, 0.08f), new Vector3(0.008f, 0.01f, 0.03f));
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    a["GunMetal"].Cylinder(new Vector3(side * 0.03f, -0.05f, 0.6f), 0.005f, 0.16f, Quaternion.Euler(side * 15f, 0f, 0f), 6);
                Grip(a["GunPolymer"]);
                TriggerGuard(a["GunMetal"]);
                a["Olive"].TaperedBox(new Vector3(0f, 0.02f, -0.25f), new Vector3(0.05f, 0.11f, 0.2f), new Vector2(0.045f, 0.2f));
                muzzle = new Vector3(0f, 0.045f, 0.76f);
                break;
            // Also catches any look without a case of its own, so a new enum member is built as
            // this weapon until it gets one.
            default: // FlameGun
                a["FlameTank"].Cylinder(new Vector3(0f, -0.09f, 0.1f), 0.05f, 0.3f, AlongZ, 14);
                a["GunMetal"].Cylinder(new Vector3(0f, -0.09f, 0.26f), 0.03f, 0.02f, AlongZ, 10);
                a["GunMetal"].Box(new Vector3(0f, 0.03f, 0.06f), new Vector3(0.06f, 0.07f, 0.32f));
                Barrel(a["GunMetal"], 0.016f, 0.22f, 0.52f, 0.04f);
                // Continues exactly where the barrel ends, at z 0.52, and widens from 0.018 to
                // 0.03 to form the nozzle.
                Barrel(a["GunMetal"], 0.018f, 0.52f, 0.58f, 0.04f, 0.03f);
                // Sits on the nozzle's lower edge: at z 0.57 the nozzle's radius is about 0.028,
                // and 0.04 - 0.028 gives this height of 0.012.
                a["PilotFlame"].Box(new Vector3(0f, 0.012f, 0.57f), new Vector3(0.01f, 0.01f, 0.012f));
                a["GunMetal"].Cylinder(new Vector3(0f, -0.03f, 0.27f), 0.008f, 0.1f, Quaternion.Euler(40f, 0f, 0f), 8);
                a["GunPolymer"].Box(new Vector3(0f, -0.04f, 0.36f), new Vector3(0.03f, 0.09f, 0.035f), Quaternion.Euler(-10f, 0f, 0f));
                Grip(a["GunPolymer"]);
                TriggerGuard(a["GunMetal"]);
                a["GunPolymer"].TaperedBox(new Vector3(0f, 0.01f, -0.2f), new Vector3(0.05f, 0.1f, 0.2f), new Vector2(0.045f, 0.2f));
                muzzle = new Vector3(0f, 0.04f, 0.59f);
                break;
        }
        // The parts are still builders, not meshes. Build uses both values, while WeaponPortraits
        // takes only the parts.
        return (a, muzzle);
    }
}
