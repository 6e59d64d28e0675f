/*
 * Builds seeded scenes in the engine's global runtime and times work on them, handing medians to
 * the report. Run goes through the static scenes first, timing whole frames, then transform sync
 * and the Jitter step alone, then the casts, and finally the teardown that ends each scene. Its
 * dictionaries keep the cast times by box count so the ratios can be formed after both sizes are
 * done. The falling pile and the moving-parts scenes follow, each starting from BenchEngine.Fresh,
 * so they share no bodies. PhysicsWorld.Active is read only after frames have run in the current
 * scene.
 */
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>Ray, all-hits and sphere casts against 1,000 and 10,000 static boxes; a step with 200 dynamic bodies.</summary>
internal static class PhysicsBench
{
    private const int Rays = 100_000;
    private const float RayLength = 50f;

    /// <summary>
    /// Times a single Runtime.Reset, which ends the current scene, so call it only once nothing
    /// else needs that scene.
    /// </summary>
    private static double TimeTeardown()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Runtime.Reset();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>NPC-like objects, each with ten body-part colliders under it, all moved every frame.</summary>
    private static void MovingParts(BenchReport report, int count)
    {
        BenchEngine.Fresh();
        BenchEngine.Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var random = new Random(9);
        var roots = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            var root = new SceneObject("Npc") { Layer = GameLayers.Npc };
            root.Transform.Position = new Vector3(random.NextSingle() * 180f - 90f, 0f, random.NextSingle() * 180f - 90f);
            for (int k = 0; k < 10; k++)
            {
                var part = new SceneObject("Part");
                part.Transform.SetParent(root.Transform, false);
                // Parts stack from 0 to 1.8 above the root; at radius 0.15 and spacing 0.2,
                // neighbours of one object overlap.
                part.Transform.LocalPosition = new Vector3(0, 0.2f * k, 0);
                part.AddComponent<SphereCollider>().Radius = 0.15f;
            }
            roots.Add(root.Transform);
        }
        int frame = 0;
        void Frame()
        {
            frame++;
            // Only the roots are moved; the parts follow through their parent, so with 200 roots
            // 2,000 colliders change place each frame.
            foreach (Transform t in roots) t.Position += new Vector3(MathF.Sin(frame * 0.05f) * 0.05f, 0, 0.05f);
            Runtime.RunFrame(0.02f);
        }
        // One frame runs untimed, so the first frame after building the scene stays out of the
        // samples.
        Frame();
        double ms = BenchReport.MedianMs(5, () =>
        {
            for (int f = 0; f < 20; f++) Frame();
        }) / 20.0;
        report.Figure($"frame with a physics step, {count:N0} moving objects × 10 part colliders", ms, "ms");
        PhysicsWorld world = PhysicsWorld.Active!;
        // Moves the roots without running a frame, leaving the sync below real changes to carry
        // over. It gets one sample because a repeat would find nothing newly moved.
        foreach (Transform t in roots) t.Position += new Vector3(0, 0, 0.05f);
        report.Figure("  of which transform sync", BenchReport.MedianMs(1, () => world.Synchronise(0.02f, false)), "ms");
        report.Figure("  of which Jitter step", BenchReport.MedianMs(3, () => world.Jitter.Step(0.02f, false)), "ms");
    }

    public static void Run(BenchReport report)
    {
        var nearest = new Dictionary<int, double>();
        var all = new Dictionary<int, double>();
        var sphere = new Dictionary<int, double>();
        foreach (int boxes in new[] { 1_000, 10_000 })
        {
            BenchEngine.Fresh();
            // Boxes and rays draw from this one generator in turn, so an added or reordered draw
            // changes everything after it. The area is the same for both counts, making the larger
            // scene ten times as dense.
            var random = new Random(7);
            for (int i = 0; i < boxes; i++)
            {
                var p = new Vector3(random.NextSingle() * 200f - 100f, random.NextSingle() * 10f, random.NextSingle() * 200f - 100f);
                BenchEngine.Box(p, new Vector3(0.5f + random.NextSingle() * 2f, 0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 2f));
            }
            var origins = new Vector3[Rays];
            var directions = new Vector3[Rays];
            for (int i = 0; i < Rays; i++)
            {
                origins[i] = new Vector3(random.NextSingle() * 200f - 100f, 1f + random.NextSingle() * 8f, random.NextSingle() * 200f - 100f);
                // Height varies by at most 0.1 either way against 0.5 sideways before normalising,
                // which keeps most rays near level and among the boxes.
                directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.2f, random.NextSingle() - 0.5f));
            }
            double stepMs = BenchReport.MedianMs(7, () => Runtime.RunFrame(0.02f));
            report.Figure($"frame with one physics step, {boxes:N0} static boxes", stepMs, "ms");
            PhysicsWorld world = PhysicsWorld.Active!;
            report.Figure($"  of which transform sync, {boxes:N0} static boxes", BenchReport.MedianMs(7, () => world.Synchronise(0.02f, false)), "ms");
            report.Figure($"  of which Jitter step, {boxes:N0} static boxes", BenchReport.MedianMs(7, () => world.Jitter.Step(0.02f, false)), "ms");

            // Adds up over all samples and all three kinds of cast, so the reported total can
            // exceed the number of rays.
            int hits = 0;
            nearest[boxes] = BenchReport.MedianMs(7, () =>
            {
                for (int i = 0; i < Rays; i++)
                    if (Physics.Raycast(origins[i], directions[i], out _, RayLength)) hits++;
            });
            // The median is milliseconds for all rays: 50 ms for 100,000 rays would give 2,000,000
            // rays/s.
            report.Figure($"nearest ray casts per second, {boxes:N0} boxes", Rays / nearest[boxes] * 1000.0, "rays/s");
            all[boxes] = BenchReport.MedianMs(7, () =>
            {
                for (int i = 0; i < Rays; i++) hits += Physics.RaycastAll(origins[i], directions[i], RayLength).Length;
            });
            report.Figure($"all-hits ray casts per second, {boxes:N0} boxes", Rays / all[boxes] * 1000.0, "rays/s");
            sphere[boxes] = BenchReport.MedianMs(5, () =>
            {
                for (int i = 0; i < Rays; i++)
                    if (Physics.SphereCast(origins[i], 0.3f, directions[i], out _, RayLength)) hits++;
            });
            report.Figure($"sphere casts (r 0.3) per second, {boxes:N0} boxes", Rays / sphere[boxes] * 1000.0, "casts/s");
            report.Figure($"hits counted (keeps the work), {boxes:N0} boxes", hits, "");
            report.Figure($"scene teardown, {boxes:N0} static boxes", BenchReport.MedianMs(1, () => { }) + TimeTeardown(), "ms");
        }
        // With ten times the boxes, a ratio near 10 means cost grows linearly, and one near 1 that
        // it hardly depends on the count.
        report.Ratio("nearest ray cost, 10,000 / 1,000 boxes", nearest[10_000] / nearest[1_000]);
        report.Ratio("all-hits ray cost, 10,000 / 1,000 boxes", all[10_000] / all[1_000]);
        report.Ratio("sphere cast cost, 10,000 / 1,000 boxes", sphere[10_000] / sphere[1_000]);

        // 200 dynamic bodies falling into a pile on the ground, then settled.
        BenchEngine.Fresh();
        BenchEngine.Box(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var random2 = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            // Start heights rise from 1 to 20.9, so the bodies land one after another.
            var p = new Vector3(random2.NextSingle() * 30f - 15f, 1f + i * 0.1f, random2.NextSingle() * 30f - 15f);
            BoxCollider box = BenchEngine.Box(p, new Vector3(0.6f));
            box.SceneObject.AddComponent<Rigidbody>();
        }
        Runtime.RunFrame(0.02f);
        // Each sample is 50 consecutive frames, one simulated second, and the pile moves on
        // between samples; dividing by 50 gives the time per frame.
        double moving = BenchReport.MedianMs(5, () =>
        {
            for (int i = 0; i < 50; i++) Runtime.RunFrame(0.02f);
        }) / 50.0;
        report.Figure("physics step, 200 dynamic bodies falling and piling", moving, "ms");
        // 1,500 steps of 0.02 s make the 30 s, on top of the time already simulated above.
        for (int i = 0; i < 1500; i++) Runtime.RunFrame(0.02f);
        double settled = BenchReport.MedianMs(5, () =>
        {
            for (int i = 0; i < 50; i++) Runtime.RunFrame(0.02f);
        }) / 50.0;
        report.Figure("physics step, 200 dynamic bodies after 30 s (settled)", settled, "ms");
        report.Figure("  bodies asleep after 30 s", SceneObject.FindObjectsOfType<Rigidbody>().Count(b => b.IsSleeping), "of 200");
        MovingParts(report, 200);
        MovingParts(report, 1_000);
    }
}
