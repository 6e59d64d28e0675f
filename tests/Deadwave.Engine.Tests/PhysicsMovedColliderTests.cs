using Jitter2.Collision;
using static Deadwave.Engine.Tests.PhysicsTestScene;

namespace Deadwave.Engine.Tests;

/// <summary>
/// Colliders without a rigid body that their transform moves (hit boxes on animated bones, moving platforms): they answer
/// queries, block controllers and meet triggers at their current place, and push dynamic bodies, without costing the
/// broad phase a pair search each time they move.
/// </summary>
public sealed class PhysicsMovedColliderTests : EngineTest
{
    /// <summary>A hit box that has moved once already (from x = 20) and now stands at x = 5.</summary>
    private BoxCollider MovedHitBox()
    {
        BoxCollider box = Box("HitBox", new Vector3(20, 0, 0), Vector3.One, layer: 13);
        Step();
        box.Transform.Position = new Vector3(5, 0, 0);
        Step();
        Assert.True(box.InIndex);
        return box;
    }

    public enum Query
    {
        Ray,
        AllHits,
        SphereCast,
        Linecast,
        Overlap,
    }

    /// <summary>Whether <paramref name="query"/> reports <paramref name="box"/> standing with its near face at x = <paramref name="face"/>.</summary>
    private static bool Finds(Query query, BoxCollider box, float face)
    {
        switch (query)
        {
            case Query.Ray:
                return Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit ray) && ray.Collider == box && MathF.Abs(ray.Distance - face) < 1e-3f;
            case Query.AllHits:
                return Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f).Any(h => h.Collider == box && MathF.Abs(h.Distance - face) < 1e-3f);
            case Query.SphereCast:
                return Physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitX, out RaycastHit sphere, 100f) && sphere.Collider == box &&
                       MathF.Abs(sphere.Distance - (face - 0.25f)) < 0.01f;
            case Query.Linecast:
                return Physics.Linecast(Vector3.Zero, new Vector3(face + 0.1f, 0, 0), out RaycastHit line) && line.Collider == box;
            default:
                return Physics.OverlapSphere(new Vector3(face - 0.2f, 0, 0), 0.3f, ~0).Contains(box);
        }
    }

    [Theory]
    [InlineData(Query.Ray)]
    [InlineData(Query.AllHits)]
    [InlineData(Query.SphereCast)]
    [InlineData(Query.Linecast)]
    [InlineData(Query.Overlap)]
    public void QueriesMeetAMovedColliderAtItsNewPlaceFromTheNextStepOn(Query query)
    {
        BoxCollider box = MovedHitBox();
        Assert.True(Finds(query, box, 4.5f));
        Assert.Equal(5f, box.Bounds.Center.X, 3);

        // Moved in a frame's update: the old place answers until the physics step, the new one from then on.
        FrameTime = 0.02f; // one physics step per frame
        box.Transform.Position = new Vector3(8, 0, 0);
        Assert.True(Finds(query, box, 4.5f));
        Step();
        Assert.True(Finds(query, box, 7.5f));
        Assert.False(Finds(query, box, 4.5f));

        // Turned and stretched, and put there at once by SyncTransforms.
        box.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        Physics.SyncTransforms();
        Assert.True(Finds(query, box, 7.5f));
        Assert.Equal(4f, box.Bounds.Size.Z, 3);
        box.Transform.Position = new Vector3(3, 0, 0);
        Physics.SyncTransforms();
        Assert.True(Finds(query, box, 2.5f));

        box.Enabled = false;
        Assert.False(Finds(query, box, 2.5f));
    }

    [Fact]
    public void QueriesForOtherLayersPassAMovedColliderByAndFollowItToANewLayer()
    {
        BoxCollider box = MovedHitBox();
        int hitBoxes = 1 << 13, level = 1 << 0, props = 1 << 14;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, hitBoxes));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, level));
        Assert.Empty(Physics.OverlapSphere(new Vector3(4.3f, 0, 0), 0.3f, level));

        // Moved to another layer between steps, it answers for that layer at once, and no longer for the old one.
        box.SceneObject.Layer = 14;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, hitBoxes));
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, hitBoxes));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit, 100f, props));
        Assert.Same(box, hit.Collider);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitX, out _, 100f, props));
        Assert.Contains(box, Physics.OverlapSphere(new Vector3(4.3f, 0, 0), 0.3f, props));
        Assert.Empty(Physics.OverlapSphere(new Vector3(4.3f, 0, 0), 0.3f, hitBoxes));
    }

    [Fact]
    public void AMovedWallStopsAControllerUnlessTheirCollisionIsIgnored()
    {
        Ground();
        BoxCollider wall = Box("Door", new Vector3(2, 1, 20), new Vector3(0.2f, 2, 4), layer: 13);
        CharacterController cc = Controller(Vector3.Zero);
        Step();
        wall.Transform.Position = new Vector3(2, 1, 0);
        Step();
        Assert.True(wall.InIndex);
        for (int i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0.05f, -0.01f, 0));
            Step();
        }
        Assert.InRange(cc.Transform.Position.X, 1.3f, 1.4f); // wall face at 1.9, radius 0.5, small skin
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);

        Physics.IgnoreCollision(cc, wall);
        for (int i = 0; i < 30; i++)
        {
            cc.Move(new Vector3(0.05f, -0.01f, 0));
            Step();
        }
        Assert.True(cc.Transform.Position.X > 2.5f, $"at {cc.Transform.Position}");
    }

    [Fact]
    public void ATriggerSeesAMovedColliderComeAndGoUnlessTheirCollisionIsIgnored()
    {
        BoxCollider zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var volume = zone.SceneObject.AddComponent<TriggerJournal>();
        BoxCollider hitBox = Box("HitBox", new Vector3(-5, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: 13);
        var journal = hitBox.SceneObject.AddComponent<TriggerJournal>();
        BoxCollider ignored = Box("Ignored", new Vector3(-5, 1, 1), new Vector3(0.5f, 0.5f, 0.5f), layer: 13);
        Physics.IgnoreCollision(zone, ignored);
        FrameTime = 0.02f;
        for (int i = 0; i <= 50; i++)
        {
            hitBox.Transform.Position = new Vector3(-5 + i * 0.2f, 1, 0);
            ignored.Transform.Position = new Vector3(-5 + i * 0.2f, 1, 0.5f);
            Step();
        }
        Assert.True(hitBox.InIndex && ignored.InIndex);
        Assert.Equal(1, volume.Count("enter HitBox"));
        Assert.Equal(1, volume.Count("exit HitBox"));
        Assert.InRange(volume.Count("stay HitBox"), 11, 13); // inside while |x| < 1.25: thirteen steps of 0.2 m, the first an enter
        Assert.Equal(1, journal.Count("enter Zone"));
        Assert.DoesNotContain(volume.Entries, e => e.EndsWith("Ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void AMovingWallPushesACrateAndGoesBackToTheIndexOnceItIsAway()
    {
        Ground();
        Rigidbody crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One).SceneObject.AddComponent<Rigidbody>();
        BoxCollider wall = Box("Wall", new Vector3(-3, 1, 0), new Vector3(0.4f, 2, 3), layer: 13);
        FrameTime = 0.02f;
        StepSeconds(0.5f);
        for (int i = 0; i < 100; i++)
        {
            wall.Transform.Position += new Vector3(0.04f, 0, 0);
            Step();
            if (i == 10) Assert.True(wall.InIndex); // far from the crate: only a query shape
        }
        // The wall's face ends at x = 1.2: the crate (half a metre wide) was shoved along in front of it.
        Assert.False(wall.InIndex);
        Assert.NotNull(wall.Carrier);
        Assert.True(crate.Transform.Position.X > 1.6f, $"crate at {crate.Transform.Position}");
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.1f);

        wall.Transform.Position = new Vector3(-10, 1, 0);
        Step(30);
        Assert.True(wall.InIndex);
        Assert.True(Physics.Raycast(new Vector3(-15, 1, 0), Vector3.UnitX, out RaycastHit hit));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void ABallFallsOntoAMovedPlatformAndRidesIt()
    {
        Ground();
        BoxCollider platform = Box("Platform", new Vector3(0, 0.25f, 20), new Vector3(3, 0.5f, 3), layer: 13);
        Step();
        platform.Transform.Position = new Vector3(0, 0.25f, 0);
        Step();
        Assert.True(platform.InIndex);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 4, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        StepSeconds(1.5f);
        Assert.Equal(0.75f, ball.Transform.Position.Y, 0.05f);

        // Lifted a metre, slowly: the ball comes up with it.
        FrameTime = 0.02f;
        for (int i = 0; i < 50; i++)
        {
            platform.Transform.Position += new Vector3(0, 0.02f, 0);
            Step();
        }
        StepSeconds(0.5f);
        Assert.Equal(1.75f, ball.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void ShapesThatCrossEachOtherOverManyStepsAreStillFoundWhereTheyStand()
    {
        // Two rows of hit boxes on two layers, with a ball among them, trade places over more steps than the index
        // refits before it builds its tree anew: each rebuild reorders what the index keeps beside its boxes (their
        // placement, collider and layer), and a ray must still meet each one's own face, collider and layer.
        var row = new List<BoxCollider>();
        for (int i = 0; i < 24; i++) row.Add(Box($"Part {i}", new Vector3(i * 2f, 1f, -20f), new Vector3(0.5f, 1f, 0.5f), layer: i % 2 == 0 ? 13 : 14));
        var ball = new SceneObject("Ball");
        ball.Layer = 13;
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        ball.Transform.Position = new Vector3(0f, 1f, 20f);
        var ballCollider = ball.GetComponent<SphereCollider>()!;
        Step();
        FrameTime = 0.02f;
        for (int step = 1; step <= 100; step++)
        {
            float t = step / 100f;
            for (int i = 0; i < row.Count; i++)
            {
                // Even parts go north, odd ones south, each turning as it goes.
                float z = (i % 2 == 0 ? -20f : 20f) * (1f - 2f * t);
                row[i].Transform.Position = new Vector3(i * 2f, 1f, z);
                row[i].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * MathF.PI / 2f);
            }
            ball.Transform.Position = new Vector3(47f * t, 1f, 20f);
            Step();
            // A query each step, as in play: the index refits (and every so often rebuilds) only when asked.
            Physics.Raycast(new Vector3(-5f, 1f, 0f), Vector3.UnitX, out _);
        }
        Assert.All(row, p => Assert.True(p.InIndex));
        Assert.True(ballCollider.InIndex);

        for (int i = 0; i < row.Count; i++)
        {
            float z = i % 2 == 0 ? 20f : -20f;
            // From below the part, straight up: its bottom face is half a metre below its centre.
            Vector3 from = new(i * 2f, -5f, z);
            Assert.True(Physics.Raycast(from, Vector3.UnitY, out RaycastHit hit, 20f), $"part {i}");
            Assert.Same(row[i], hit.Collider);
            Assert.Equal(5.5f, hit.Distance, 1e-3f);
            Assert.Equal(-Vector3.UnitY, hit.Normal);
            // A ray for the other layer passes it by.
            int other = 1 << (i % 2 == 0 ? 14 : 13);
            Assert.False(Physics.Raycast(from, Vector3.UnitY, out _, 20f, other), $"part {i} on the other layer");
            Assert.Single(Physics.RaycastAll(from, Vector3.UnitY, 20f), h => h.Collider == row[i]);
        }
        Assert.True(Physics.Raycast(new Vector3(47f, 1f, 15f), Vector3.UnitZ, out RaycastHit ballHit, 10f));
        Assert.Same(ballCollider, ballHit.Collider);
        Assert.Equal(4.6f, ballHit.Distance, 1e-2f);
    }

    /// <summary>A row of hit boxes along z (box i at z = 2i), each moved once, so all are in the index.</summary>
    private List<BoxCollider> MovedRow(int count)
    {
        var row = new List<BoxCollider>();
        for (int i = 0; i < count; i++) row.Add(Box($"Part {i}", new Vector3(20f, 0f, 2f * i), Vector3.One, layer: 13));
        Step();
        foreach (BoxCollider part in row) part.Transform.Position = new Vector3(5f, 0f, part.Transform.Position.Z);
        Step();
        Assert.All(row, p => Assert.True(p.InIndex));
        return row;
    }

    /// <summary>Whether a ray along +x at the part's z meets the part itself with its near face at x = <paramref name="face"/>, and its bounds agree.</summary>
    private static bool FoundAt(BoxCollider part, float face)
    {
        float z = part.Transform.Position.Z;
        return Physics.Raycast(new Vector3(0f, 0f, z), Vector3.UnitX, out RaycastHit hit, 100f) && hit.Collider == part &&
               MathF.Abs(hit.Distance - face) < 1e-3f && MathF.Abs(part.Bounds.Min.X - face) < 1e-3f;
    }

    [Fact]
    public void PartsLeavingAndComingBackAmongMovingOnesLeaveEveryPartWhereItStands()
    {
        // Parts leave the index while the rest move: each leaving one hands its place in the index to another part, whose
        // pose, placement and collider must go with it; one that comes back is found where it then stands.
        List<BoxCollider> row = MovedRow(8);
        FrameTime = 0.02f;
        row[0].Enabled = false;
        foreach (BoxCollider part in row) part.Transform.Position += new Vector3(1f, 0f, 0f);
        row[3].Enabled = false;
        // Until the step, the rest answer where the last step left them.
        foreach (int i in new[] { 1, 2, 4, 5, 6, 7 }) Assert.True(FoundAt(row[i], 4.5f), $"part {i} before the step");
        Step();
        for (int i = 0; i < row.Count; i++)
        {
            if (i is 0 or 3) Assert.False(Physics.Raycast(new Vector3(0f, 0f, 2f * i), Vector3.UnitX, 100f), $"part {i} is gone");
            else Assert.True(FoundAt(row[i], 5.5f), $"part {i}");
        }

        // Moved again in the same frame as two come back elsewhere: those are found there at once, and everyone after the step.
        foreach (BoxCollider part in row) part.Transform.Position += new Vector3(1f, 0f, 0f);
        row[3].Enabled = true;
        row[0].Transform.Position = new Vector3(10f, 0f, 0f);
        row[0].Enabled = true;
        Assert.True(FoundAt(row[0], 9.5f));
        Assert.True(FoundAt(row[3], 6.5f));
        Assert.True(FoundAt(row[1], 5.5f), "the others stand where the last step left them");
        Step();
        Assert.True(FoundAt(row[0], 9.5f));
        for (int i = 1; i < row.Count; i++) Assert.True(FoundAt(row[i], 6.5f), $"part {i}");
        Assert.All(row, p => Assert.True(p.InIndex));
    }

    [Fact]
    public void PartsTurnedIntoTriggersLeaveTheIndexAtTheNextStepAndComeBackWhenTurnedBack()
    {
        List<BoxCollider> row = MovedRow(6);
        PhysicsWorld world = PhysicsWorld.Active!;
        // A piece of the level among them, and a part that left and came back: the index now holds the parts in
        // another order than the world's list of colliders.
        Box("Post", new Vector3(-30f, 0f, -30f), Vector3.One);
        row[1].Enabled = false;
        row[1].Enabled = true;
        FrameTime = 0.02f;
        Step();
        // Two at once, set between steps: both take effect at the step, as triggers on bodies of their own.
        row[4].IsTrigger = true;
        row[5].IsTrigger = true;
        Assert.True(row[4].InIndex);
        foreach (BoxCollider part in row) part.Transform.Position += new Vector3(1f, 0f, 0f);
        Step();
        foreach (int i in new[] { 4, 5 })
        {
            Assert.False(row[i].InIndex, $"part {i}");
            Assert.Contains(row[i], world.StepTriggers);
            Assert.False(Physics.Raycast(new Vector3(0f, 0f, 2f * i), Vector3.UnitX, 100f), $"a ray passes trigger {i}");
            Assert.True(Physics.Raycast(new Vector3(0f, 0f, 2f * i), Vector3.UnitX, out RaycastHit hit, 100f, hitTriggers: true));
            Assert.Same(row[i], hit.Collider);
            Assert.Equal(5.5f, hit.Distance, 1e-3f);
        }
        foreach (int i in new[] { 0, 1, 2, 3 }) Assert.True(FoundAt(row[i], 5.5f), $"part {i}");

        row[4].IsTrigger = false;
        row[5].IsTrigger = false;
        foreach (BoxCollider part in row) part.Transform.Position += new Vector3(1f, 0f, 0f);
        Step();
        Assert.Empty(world.StepTriggers);
        Assert.All(row, p => Assert.True(p.InIndex));
        for (int i = 0; i < row.Count; i++) Assert.True(FoundAt(row[i], 6.5f), $"part {i}");
    }

    [Fact]
    public void MovedCollidersCostTheBroadPhaseNoPairSearch()
    {
        Ground();
        // A blob of hit boxes overlapping each other and the ground, all moving every step.
        var parts = new List<BoxCollider>();
        for (int i = 0; i < 40; i++) parts.Add(Box("Part", new Vector3(i % 5 * 0.3f, 0.4f, i / 5 * 0.3f), new Vector3(0.5f, 1f, 0.5f), layer: 13));
        Step();
        foreach (BoxCollider part in parts) part.Transform.Position += new Vector3(0.01f, 0f, 0f);
        Step();

        DynamicTree tree = PhysicsWorld.Active!.Jitter.DynamicTree;
        Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> filter = tree.Filter;
        int pairTests = 0;
        tree.Filter = (a, b) =>
        {
            pairTests++;
            return filter(a, b);
        };
        pairTests = 0;
        FrameTime = 0.02f;
        for (int f = 0; f < 30; f++)
        {
            foreach (BoxCollider part in parts) part.Transform.Position += new Vector3(0.05f, 0f, 0.02f);
            Step();
        }
        Assert.Equal(0, pairTests);
        Assert.All(parts, p => Assert.True(p.InIndex));
        Assert.Equal(1, tree.Proxies.Count); // the ground alone
        // Yet every part answers a query where it now stands.
        Assert.All(parts, p => Assert.Contains(p, Physics.OverlapSphere(p.Transform.Position, 0.05f, 1 << 13)));
    }
}
