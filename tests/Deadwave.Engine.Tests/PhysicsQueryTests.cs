/*
 * Checks physics queries (rays, sphere casts, lines, overlaps) against small scenes whose
 * distances can be worked out by hand. A test builds its colliders with Box or Create, queries
 * Physics, and compares the collider, distance, point and normal it gets back. Where a transform
 * changes after its collider exists, a Step or Physics.SyncTransforms runs before the next ray,
 * and new tests need the same order. Two tests use one physics routine as the yardstick for
 * another: sorted all-hits for the skipping ray, and Jitter's capsule search for the engine's own.
 */
using static Deadwave.Engine.Tests.PhysicsTestScene;

namespace Deadwave.Engine.Tests;

public sealed class PhysicsQueryTests : EngineTest
{
    /// <summary>Unit boxes along +X at x = 2, 4, 6, 8, 10 on the given layers.</summary>
    private static BoxCollider[] Row(params int[] layers)
    {
        var boxes = new BoxCollider[layers.Length];
        // Box i is centred at x = 2 + 2i, so its near face is at 1.5 + 2i. Row(0, 0, 2, 5, 0) puts
        // Box3 on layer 5 at x = 8, with its face at 7.5.
        for (int i = 0; i < layers.Length; i++) boxes[i] = Box("Box" + i, new Vector3(2 + 2 * i, 0, 0), Vector3.One, layers[i]);
        return boxes;
    }

    /// <summary>
    /// The expected distances are near faces in the Row layout. The 1.4 limit ends 0.1 short of
    /// Box0's face at 1.5, and the mask 1 &lt;&lt; 5 passes over the nearer boxes to reach Box3.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, 100f, "Box0", 1.5f)]
    [InlineData(1 << 5, 100f, "Box3", 7.5f)]
    [InlineData(~0, 100f, "Box0", 1.5f)]
    [InlineData(1 << 2, 100f, null, 0f)] // layer 2 never answers a ray
    [InlineData(Physics.DefaultRaycastLayers, 1.4f, null, 0f)]
    public void NearestRayHitHonoursMaskAndDistance(int mask, float maxDistance, string? expected, float distance)
    {
        Row(0, 0, 2, 5, 0);
        // The direction is 3 long on purpose: distances must still come out in world units, 1.5
        // and not 0.5, and the 1.4 limit must not stretch to 4.2.
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitX * 3f, out RaycastHit h, maxDistance, mask);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), h.Point);
        Assert.Equal(-Vector3.UnitX, h.Normal);
        Assert.Same(h.Collider.Transform, h.Transform);
        // With no rigid body above it, a hit names the collider's own transform and a null body;
        // HitsOnAPartOfARigidBodyNameTheBodyAndItsTransform covers the other case.
        Assert.Null(h.Rigidbody);
    }

    /// <summary>
    /// Box2 is on layer 2 and so is missing from each list. The limit of 5 takes in the faces at
    /// 1.5 and 3.5 and stops before Box3's at 7.5. The last two rows differ only in the trigger
    /// flag.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, 100f, false, "Box0,Box1,Box3,Box4")]
    [InlineData(Physics.DefaultRaycastLayers, 5f, false, "Box0,Box1")]
    [InlineData(1 << 0, 100f, false, "Box0,Box1,Box4")]
    [InlineData(1 << 0, 100f, true, "Box0,Box1,Box4,Trigger")]
    public void AllHitsReportEachColliderOnceAndSkipTriggersUnlessAsked(int mask, float maxDistance, bool triggers, string expected)
    {
        Row(0, 0, 2, 5, 0);
        Box("Trigger", new Vector3(12, 0, 0), Vector3.One).IsTrigger = true;
        // Raising the ray by 0.2 keeps it within the boxes' half height of 0.5, so it still meets
        // the flat near faces and the distances do not change.
        RaycastHit[] hits = Physics.RaycastAll(new Vector3(0, 0.2f, 0), Vector3.UnitX, maxDistance, mask, triggers);
        // Names are sorted before the comparison, so this test does not depend on the order in
        // which RaycastAll returns its hits.
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider.SceneObject.Name).Order()));
        foreach (RaycastHit h in hits) Assert.Equal(h.Collider.Transform.Position.X - 0.5f, h.Distance, 3);
    }

    [Fact]
    public void RayStartingInsideAColliderReportsWhatLiesBeyond()
    {
        Row(0, 0);
        // The ray starts at the centre of Box0, which must not be reported; Box1's face at x = 3.5
        // is 1.5 further on.
        Assert.True(Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitX, out RaycastHit hit));
        Assert.Equal("Box1", hit.Collider.SceneObject.Name);
        Assert.Equal(1.5f, hit.Distance, 3);
    }

    [Fact]
    public void RotationAndScaleOfTheObjectShapeTheCollider()
    {
        // Stretched 4× along its own x, then turned a quarter about y: 4 m deep along z, 1 m along x.
        BoxCollider box = Box("Beam", new Vector3(5, 0, 0), Vector3.One, rotation: Quaternion.Euler(0, 90, 0));
        // The scale changes after the collider was added, so the sync has to come before the rays;
        // no step runs in this test.
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit side));
        // The stretched side now lies along z, so the beam is still 1 wide in x and its face is at
        // 5 - 0.5 = 4.5. From z = -10 the ray below meets the end at z = -2 after 8.
        Assert.Equal(4.5f, side.Distance, 3);
        Assert.True(Physics.Raycast(new Vector3(5, 0, -10), Vector3.UnitZ, out RaycastHit end));
        Assert.Equal(8f, end.Distance, 3);
        Assert.Equal(5f, box.Bounds.Center.X, 3);
        Assert.Equal(1f, box.Bounds.Size.X, 3);
        Assert.Equal(4f, box.Bounds.Size.Z, 3);
    }

    /// <summary>
    /// With false the shapes are created in their final pose; with true they are created elsewhere
    /// and moved there. The expectations are shared, so both ways must give the same surface.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RaysMeetTurnedAndStretchedShapesExactlyOnTheirSurfaceWithItsNormal(bool moved)
    {
        // The beam of the test above (x 4.5..5.5, z -2..2), and a sphere of radius 0.5 stretched 3× upward at z 10.
        BoxCollider box = Box("Beam", moved ? new Vector3(-20, 0, 0) : new Vector3(5, 0, 0), Vector3.One, rotation: Quaternion.Euler(0, 90, 0));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        SphereCollider egg = Create<SphereCollider>("Egg", position: moved ? new Vector3(0, 0, -20) : new Vector3(0, 0, 10));
        egg.Radius = 0.5f;
        // This makes the egg's half axes 0.5, 1.5 and 0.5. At height 1.2 its half width is 0.5 *
        // sqrt(1 - (1.2 / 1.5)²) = 0.3, which gives the last ray's distance of 10 - 0.3 = 9.7.
        egg.Transform.LocalScale = new Vector3(1, 3, 1);
        // The step lets physics take in the first pose, so that the moved case is a real move and
        // not just a late placement.
        Step();
        if (moved)
        {
            box.Transform.Position = new Vector3(5, 0, 0);
            egg.Transform.Position = new Vector3(0, 0, 10);
        }
        Physics.SyncTransforms();

        // The nearest hit and the all-hits query (which collects the index's hits its own way) agree on the surface.
        void Expect(Vector3 from, Vector3 direction, float distance, Vector3 normal)
        {
            Assert.True(Physics.Raycast(from, direction, out RaycastHit hit));
            // Assert.Single also proves that the ray meets only one of the two shapes and that it
            // is reported once.
            RaycastHit all = Assert.Single(Physics.RaycastAll(from, direction));
            foreach (RaycastHit h in new[] { hit, all })
            {
                Assert.Equal(distance, h.Distance, 3);
                Assert.True(Vector3.Distance(normal, h.Normal) < 1e-3f, $"normal {h.Normal}, expected {normal}");
                // The direction is normalised here because callers pass slanted ones of other
                // lengths, while the distance is in world units.
                Assert.True(Vector3.Distance(from + Vector3.Normalize(direction) * distance, h.Point) < 1e-3f, $"point {h.Point}");
            }
        }

        // The world box fits the turned beam exactly, whichever way it was placed.
        Assert.True(Vector3.Distance(new Vector3(4.5f, -0.5f, -2f), box.Bounds.Min) < 1e-4f, $"min {box.Bounds.Min}");
        Assert.True(Vector3.Distance(new Vector3(5.5f, 0.5f, 2f), box.Bounds.Max) < 1e-4f, $"max {box.Bounds.Max}");

        Expect(new Vector3(0, 0.3f, 0.7f), Vector3.UnitX, 4.5f, -Vector3.UnitX);
        // Over the 8 units to the end face the ray climbs 0.05 * 8 = 0.4, which stays under the
        // top at 0.5. The path is therefore 8 * sqrt(1 + 0.05²) long.
        Expect(new Vector3(5, 0, -10), new Vector3(0, 0.05f, 1), 8f * MathF.Sqrt(1.0025f), -Vector3.UnitZ);
        // The egg's lowest point is at y = -1.5, which is 8.5 above the start.
        Expect(new Vector3(0, -10, 10), Vector3.UnitY, 8.5f, -Vector3.UnitY);
        // At height 1.2 the egg's side is at x = -0.3; its normal there follows the gradient (-2.4, 1.0667).
        Expect(new Vector3(-10, 1.2f, 10), Vector3.UnitX, 9.7f, Vector3.Normalize(new Vector3(-2.4f, 1.2f * 2f / 2.25f, 0f)));
    }

    [Fact]
    public void SphereCastTouchesWhatTheRayMisses()
    {
        // The box top is at y = 0.5, so a ray at 0.8 passes 0.3 above it, while a sphere of radius
        // 0.5 reaches down to 0.3 and catches the edge. Contact comes sqrt(0.5² - 0.3²) = 0.4
        // before the edge.
        Box("Target", new Vector3(5, 0, 0), Vector3.One);
        var origin = new Vector3(0, 0.8f, 0);
        Assert.False(Physics.Raycast(origin, Vector3.UnitX));
        Assert.True(Physics.SphereCast(origin, 0.5f, Vector3.UnitX, out RaycastHit hit, 20f));
        // The sphere meets the box's upper front edge at (4.5, 0.5) when its centre is 0.4 m before it.
        Assert.Equal(4.1f, hit.Distance, 2);
        Assert.Equal(4.5f, hit.Point.X, 2);
        Assert.Equal(0.5f, hit.Point.Y, 2);
        // From the edge to the sphere's centre is (-0.4, 0.3), a normal of about (-0.8, 0.6); the
        // bounds only check that it leans back and up.
        Assert.True(hit.Normal.X < -0.5f && hit.Normal.Y > 0.3f, $"normal {hit.Normal}");
        // A limit of 3 ends before the contact at 4.1, and the mask on the next line leaves out
        // the target's layer 0.
        Assert.False(Physics.SphereCast(origin, 0.5f, Vector3.UnitX, out _, 3f));
        Assert.False(Physics.SphereCast(origin, 0.5f, Vector3.UnitX, out _, 20f, 1 << 4));
    }

    [Fact]
    public void LinecastStopsAtItsEndAndOverlapSphereFindsTouchingColliders()
    {
        Row(0, 0, 0);
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(1.4f, 0, 0)));
        // Going backwards from x = 9, the line first meets the far face of Box2 at 6.5, after 2.5.
        Assert.True(Physics.Linecast(new Vector3(9, 0, 0), Vector3.Zero, out RaycastHit back));
        Assert.Equal("Box2", back.Collider.SceneObject.Name);
        Assert.Equal(2.5f, back.Distance, 3);

        // The point x = 3 is midway between the faces at 2.5 and 3.5, 0.5 from each. A radius of
        // 0.6 therefore touches both boxes and 0.4 touches neither.
        Collider[] near = Physics.OverlapSphere(new Vector3(3, 0, 0), 0.6f);
        Assert.Equal(["Box0", "Box1"], near.Select(c => c.SceneObject.Name).Order());
        Assert.Empty(Physics.OverlapSphere(new Vector3(3, 0, 0), 0.4f));
    }

    [Fact]
    public void CollidersFollowTheirTransformAndLeaveWithTheirComponent()
    {
        BoxCollider box = Box("Door", new Vector3(5, 0, 0), Vector3.One);
        Step();
        box.Transform.Position = new Vector3(8, 0, 0);
        Step(2);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit moved));
        Assert.Equal(7.5f, moved.Distance, 3);

        // A child moved with its parent, and a size change, are picked up too.
        var parent = new SceneObject("Zombie");
        var part = Create<SphereCollider>("Head", parent.Transform);
        part.Transform.LocalPosition = new Vector3(0, 2, 0);
        Step();
        // Only the parent moves, which carries the head to (0, 2, 6). With the radius cut to 0.25
        // its near side is at z = 5.75.
        parent.Transform.Position = new Vector3(0, 0, 6);
        part.Radius = 0.25f;
        Step();
        Assert.True(Physics.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out RaycastHit head));
        Assert.Equal("Head", head.Collider.SceneObject.Name);
        Assert.Equal(5.75f, head.Distance, 2);

        // Disabling and enabling must show in the very next ray, with no step between; the
        // destroyed object is checked only after a step.
        box.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
        box.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
        SceneObject.Destroy(box.SceneObject);
        Step();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void HitsOnAPartOfARigidBodyNameTheBodyAndItsTransform()
    {
        var body = new SceneObject("Crate");
        body.Transform.Position = new Vector3(5, 0, 0);
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // The collider sits on a child and the body on its parent. The hit must keep the child as
        // its Collider but give the parent's transform, so code reading hit.Transform gets the
        // whole crate.
        var part = Create<BoxCollider>("Lid", body.Transform);
        Assert.Same(rb, part.AttachedRigidbody);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit));
        Assert.Same(part, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(body.Transform, hit.Transform);
    }

    [Fact]
    public void ARaySkippingABodyFindsTheNearestHitPastItAsTheSortedHitsShowIt()
    {
        // A row of moving bodies (two boxes each, in the query index once moved) between a wall and a static post.
        Create<BoxCollider>("Wall").Transform.Position = new Vector3(0f, 1f, 20f);
        Create<BoxCollider>("Post").Transform.Position = new Vector3(1.5f, 1f, 8.3f);
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            var body = new SceneObject($"Body {i}");
            Create<BoxCollider>("Chest", body.Transform).Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
            Create<BoxCollider>("Legs", body.Transform).Transform.LocalPosition = new Vector3(0f, 0.4f, 0.2f);
            body.Transform.Position = new Vector3((i % 3 - 1) * 0.9f, 0f, 2f + i * 1.4f);
            bodies.Add(body);
        }
        // The first sync records the starting poses, so the shift that follows counts as movement
        // when the second sync runs.
        Physics.SyncTransforms();
        foreach (SceneObject body in bodies) body.Transform.Position += new Vector3(0.05f, 0f, 0.1f);
        Physics.SyncTransforms();

        var all = new List<RaycastHit>();
        (int Body, Vector3 From, Vector3 Direction)[] rays =
        [
            (0, new Vector3(-0.85f, 1.2f, 2.1f), Vector3.UnitZ), // from inside its own chest, down the row
            (1, new Vector3(0.05f, 1.6f, 3.5f), new Vector3(0.05f, -0.1f, 1f)),
            (2, new Vector3(0.95f, 1.2f, 3.6f), Vector3.UnitZ), // from behind, through its own chest and legs

            (4, new Vector3(0.05f, 0.5f, 7.7f), new Vector3(0.3f, 0f, 1f)), // past its own legs, toward the post
            (11, new Vector3(1.0f, 1.2f, 17.5f), new Vector3(-0.05f, 0f, 1f)), // the last body: only the wall ahead
            (6, new Vector3(5f, 1.2f, 10.5f), Vector3.UnitX), // away from everything
        ];
        foreach ((int index, Vector3 from, Vector3 direction) in rays)
        {
            Transform self = bodies[index].Transform;
            Physics.RaycastAll(from, direction, all, 30f);
            Physics.SortNearestFirst(all);
            // This is the expected answer: the hits sorted nearest first, without those on the
            // skipped body's own parts. Its first entry must match what RaycastSkipping finds
            // directly.
            RaycastHit[] past = all.Where(h => !h.Transform.IsChildOf(self)).ToArray();
            bool hit = Physics.RaycastSkipping(from, direction, self, out RaycastHit nearest, 30f);
            Assert.Equal(past.Length > 0, hit);
            if (!hit) continue;
            Assert.Same(past[0].Collider, nearest.Collider);
            Assert.False(nearest.Transform.IsChildOf(self));
            Assert.Equal(past[0].Distance, nearest.Distance, 4);
        }
        // Skipping nothing that is in the way is the plain nearest ray.
        Assert.True(Physics.RaycastSkipping(new Vector3(0f, 1f, -5f), Vector3.UnitZ, bodies[5].Transform, out RaycastHit first, 30f));
        Assert.True(Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out RaycastHit plain, 30f));
        Assert.Same(plain.Collider, first.Collider);
    }

    /// <summary>
    /// Since 37 and 100 share no factor, i * 37 % 100 visits each of 0..99 once, giving a hundred
    /// distinct distances from 0 to 49.5. The last case puts a far value at each tenth place, such
    /// as 59 between 9 and 11.
    /// </summary>
    public static TheoryData<string, float[]> HitOrders => new()
    {
        { "none", [] },
        { "one", [3f] },
        { "in order", [1f, 2f, 3f, 4f] },
        { "reversed", [5f, 4f, 3f, 2f, 1f] },
        { "the far one first, ties", [9f, 1f, 2f, 2f, 3f] },
        { "nearly in order", [1f, 3f, 2f, 4f, 6f, 5f] },
        { "many, shuffled", Enumerable.Range(0, 100).Select(i => (i * 37 % 100) * 0.5f).ToArray() },
        { "many, nearly in order", Enumerable.Range(0, 100).Select(i => i % 10 == 0 ? 60f - i * 0.1f : i).ToArray() },
    };

    [Theory]
    [MemberData(nameof(HitOrders))]
    public void HitsAreSortedNearestFirstKeepingEveryOne(string order, float[] distances)
    {
        // Each distance gets its own collider, so a hit can still be traced after sorting even
        // when distances tie.
        Collider[] colliders = distances.Select((_, i) => (Collider)Create<BoxCollider>($"Box {i}")).ToArray();
        var hits = distances.Select((d, i) => new RaycastHit { Distance = d, Collider = colliders[i] }).ToList();
        Physics.SortNearestFirst(hits);
        Assert.Equal(distances.Order(), hits.Select(h => h.Distance));
        Assert.True(colliders.ToHashSet().SetEquals(hits.Select(h => h.Collider)), order);
        // Looks each distance up again by collider, which proves that whole hits moved together.
        // The order among equal distances is left open.
        Assert.All(hits, h => Assert.Equal(distances[Array.IndexOf(colliders, h.Collider)], h.Distance));
    }

    /// <summary>
    /// No results are listed because the test takes them from Jitter. The capsule ends at y = ±1.5,
    /// so the grazing ray at 1.49 passes just inside the cap, and the ray at z = 2 is well beyond
    /// the radius of 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> CapsuleRays => new()
    {
        { "side, level", new(-3f, 0.2f, 0f), new(1f, 0f, 0f) },
        { "side, slanting, long direction", new(-3f, -1f, 1f), new(6f, 2f, -1.5f) },
        { "top cap from above", new(0.1f, 4f, 0f), new(0f, -1f, 0f) },
        { "bottom cap, slanting", new(2f, -3f, 0.5f), new(-1f, 1.2f, -0.2f) },
        { "past the side", new(-3f, 0f, 2f), new(1f, 0f, 0f) },
        { "away from it", new(-3f, 0f, 0f), new(-1f, 0f, 0f) },
        { "along the axis from below", new(0f, -5f, 0f), new(0f, 2f, 0f) },
        { "grazing a cap", new(-3f, 1.49f, 0f), new(1f, 0f, 0f) },
        { "from inside", new(0.1f, 0.5f, 0f), new(1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(CapsuleRays))]
    public void ACapsuleMeetsARayWhereTheGeneralSearchFindsIt(string ray, Vector3 origin, Vector3 direction)
    {
        // A capsule of radius 0.5 with a cylinder 2 long, against Jitter's own support-point search.
        var capsule = new Jitter2.Collision.Shapes.CapsuleShape(0.5f, 2f);
        bool expected = capsule.LocalRayCast(origin.ToJ(), direction.ToJ(), out Jitter2.LinearMath.JVector n, out float l);
        // This call takes half the cylinder's length, 1, where the Jitter shape above takes the
        // full 2. Both get the direction unnormalised, so their lambdas can be compared directly.
        bool hit = ColliderShape.CapsuleRayCast(origin.ToJ(), direction.ToJ(), 0.5f, 1f, out Jitter2.LinearMath.JVector normal, out float lambda);
        Assert.True(expected == hit, ray);
        if (!hit) return;
        Assert.Equal(l, lambda, 2e-3f);
        Assert.True((normal - n).Length() < 2e-2f, $"{ray}: normal {normal} against {n}");
    }
}
