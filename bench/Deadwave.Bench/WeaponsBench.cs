using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// The own weapon's cost per frame: an eight-ray hitscan shot placing pooled bullet holes, and a beam that
/// reflects five times, each in a level of 1,000 static boxes; also what a shot allocates once the hole ring
/// is full (holes are moved, not made).
/// </summary>
internal static class WeaponsBench
{
    private const float Frame = 1f / 60f;
    private const int Frames = 300;

    /// <summary>Pulls the trigger every frame.</summary>
    private sealed class Trigger : Behaviour
    {
        public Weapon? weapon;

        protected override void Update() => weapon?.AIFiring();
    }

    private static void Level()
    {
        BenchEngine.Fresh();
        var random = new Random(7);
        for (int i = 0; i < 1_000; i++)
        {
            var p = new Vector3(random.NextSingle() * 200f - 100f, random.NextSingle() * 10f, random.NextSingle() * 200f - 100f);
            if (MathF.Abs(p.X) < 8f && p.Z is > -4f and < 30f) continue;
            BenchEngine.Box(p, new Vector3(0.5f + random.NextSingle() * 2f, 0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 2f));
        }
    }

    private static Weapon Gun(WeaponType type, Quaternion aim)
    {
        var obj = new SceneObject("Gun");
        obj.Transform.Position = new Vector3(0, 1.5f, 0);
        obj.Transform.Rotation = aim;
        var gun = obj.AddComponent<Weapon>();
        gun.type = type;
        gun.playerWeapon = false;
        gun.infiniteAmmo = true;
        gun.infiniteBeam = true;
        gun.rateOfFire = 0f;
        gun.burstRate = int.MaxValue;
        gun.makeMuzzleEffects = false;
        gun.makeHitEffects = false;
        gun.range = 200f;
        return gun;
    }

    /// <summary>Median frame time over <see cref="Frames"/> frames, and bytes allocated per frame.</summary>
    private static (double Ms, double Bytes) Measure()
    {
        for (int i = 0; i < Frames; i++) Runtime.RunFrame(Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        double ms = BenchReport.MedianMs(5, () =>
        {
            for (int i = 0; i < Frames; i++) Runtime.RunFrame(Frame);
        }) / Frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (6.0 * Frames);
        return (ms, bytes);
    }

    /// <summary>The scene's frame with the trigger released: what the weapon's share is measured against.</summary>
    private static (double Ms, double Bytes) Idle(Weapon weapon, BenchReport report, string scene, out Trigger trigger)
    {
        trigger = new SceneObject("Trigger").AddComponent<Trigger>();
        trigger.weapon = weapon;
        trigger.Enabled = false;
        (double ms, double bytes) = Measure();
        report.Figure($"frame of the {scene} scene, trigger released", ms, "ms");
        trigger.Enabled = true;
        return (ms, bytes);
    }

    public static void Run(BenchReport report)
    {
        // A first pass that is thrown away, so every figure below comes from fully compiled code.
        Measuring(new BenchReport("warm-up"));
        Measuring(report);
    }

    private static void Measuring(BenchReport report)
    {
        Level();
        BenchEngine.Box(new Vector3(0, 1.5f, 20), new Vector3(16, 8, 0.4f));
        var pool = new SceneObject("Holes").AddComponent<BulletHolePool>();
        // A hole whose decal lies 1 cm above the surface, so each placement finds the wall under it.
        var hole = new SceneObject("Hole Template");
        var decal = new SceneObject("Decal");
        decal.Transform.SetParent(hole.Transform, worldPositionStays: false);
        decal.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        hole.AddComponent<BulletHole>().bulletHoleMesh = decal;
        hole.SetActive(false);
        pool.replacementBulletHole = hole;
        for (int i = 0; i < 64; i++) pool.bulletHoles.Add(null);
        Weapon rifle = Gun(WeaponType.Raycast, Quaternion.Identity);
        rifle.shotPerRound = 8;
        rifle.accuracy = 0f;
        rifle.accuracyDropPerShot = 0f;
        rifle.defaultBulletHoles = [pool];
        (double idleMs, double idleBytes) = Idle(rifle, report, "hitscan", out _);
        (double shotMs, double shotBytes) = Measure();
        report.Figure("hitscan shot of 8 rays with pooled holes, per frame", shotMs - idleMs, "ms");
        report.Figure("  allocated per shot once the hole ring is full", shotBytes - idleBytes, "B");
        report.Figure("  bullet holes in the ring after the run", pool.bulletHoles.Count(h => h.Exists()), "of 64");
        rifle.makeBulletHoles = false;
        (double bareMs, double bareBytes) = Measure();
        report.Figure("the same shot without bullet holes", bareMs - idleMs, "ms");
        report.Figure("  allocated per shot without bullet holes", bareBytes - idleBytes, "B");

        Level();
        BenchEngine.Box(new Vector3(2.1f, 1.5f, 100), new Vector3(0.2f, 10, 200));
        BenchEngine.Box(new Vector3(-2.1f, 1.5f, 100), new Vector3(0.2f, 10, 200));
        Weapon beam = Gun(WeaponType.Beam, Quaternion.Euler(0, 45, 0));
        beam.beamMaterial = new Material("Beam");
        (double beamIdleMs, double beamIdleBytes) = Idle(beam, report, "beam", out _);
        (double beamMs, double beamBytes) = Measure();
        report.Figure("beam frame with 5 reflections", beamMs - beamIdleMs, "ms");
        report.Figure("  allocated per beam frame", beamBytes - beamIdleBytes, "B");
        report.Figure("  line points", beam.beamGO!.GetComponent<LineRenderer>()!.PositionCount, "");
    }
}
