using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// The colliders a navigation bake reads, copied on the game thread at one moment (which shapes, where each stands, the
/// level's extent) so that the bake can run on a worker while the world steps on: the bake asks the copied poses, never
/// the world's trees, which the game thread changes as bodies move. The shapes' own geometry is shared (a static
/// collider's shape is not changed in place; a moved collider only gets another pose). Rays and column tests look up
/// the shapes through a coarse grid of buckets over the level, built on the first query.
/// </summary>
internal sealed class NavBakeSources : INavBakeGeometry
{
    private const float BucketSize = 4f;

    // A shape's box is widened by this much for the bucket look-ups, so a ray or a column exactly at a box's edge still
    // meets the shape's own test, which decides.
    private const float Margin = 1e-3f;

    private readonly ColliderShape[] shapes;
    private readonly JQuaternion[] orientations;
    private readonly JVector[] positions;
    private readonly bool[] placed;
    private JBoundingBox[] boxes = [];
    private int[][] buckets = [];
    private int bucketsX, bucketsZ;
    private float bucketMinX, bucketMinZ;
    private int[] seen = [];
    private int visit;
    private bool bucketed;

    private NavBakeSources(List<ColliderShape> shapes, List<(JQuaternion, JVector, bool)> poses, Bounds bounds)
    {
        this.shapes = [.. shapes];
        orientations = [.. poses.Select(p => p.Item1)];
        positions = [.. poses.Select(p => p.Item2)];
        placed = [.. poses.Select(p => p.Item3)];
        Bounds = bounds;
    }

    /// <summary>The source colliders (placed in the world or not).</summary>
    public int Count => shapes.Length;

    /// <summary>The level's extent: every source collider's bounds together.</summary>
    public Bounds Bounds { get; }

    /// <summary>Copies the world's source colliders as they stand now; on the thread that steps the world.</summary>
    public static NavBakeSources Capture(PhysicsWorld? world)
    {
        var shapes = new List<ColliderShape>();
        var poses = new List<(JQuaternion, JVector, bool)>();
        Bounds bounds = default;
        if (world != null)
        {
            foreach (Collider c in world.Colliders)
            {
                if (!NavGrid.IsSource(c)) continue;
                ColliderShape shape = c.Shape!;
                shape.GetPose(out JQuaternion orientation, out JVector position);
                bounds = shapes.Count == 0 ? c.Bounds : bounds.Encapsulate(c.Bounds);
                shapes.Add(shape);
                poses.Add((orientation, position, shape.IsPlaced));
            }
        }
        return new NavBakeSources(shapes, poses, bounds);
    }

    /// <summary>Each source's shape, whether it is placed in the world, and its pose, in the world's order.</summary>
    public IEnumerable<(ColliderShape Shape, bool Placed, JQuaternion Orientation, JVector Position)> Sources =>
        shapes.Select((shape, i) => (shape, placed[i], orientations[i], positions[i]));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RayHits(in JVector origin, List<(float Lambda, float NormalY)> found)
    {
        EnsureBuckets();
        int bucket = BucketOf(origin.X, origin.Z);
        if (bucket < 0) return;
        var down = new JVector(0f, -1f, 0f);
        foreach (int i in buckets[bucket])
        {
            ref JBoundingBox box = ref boxes[i];
            if (origin.X < box.Min.X || origin.X > box.Max.X || origin.Z < box.Min.Z || origin.Z > box.Max.Z) continue;
            if (shapes[i].RayCastAt(orientations[i], positions[i], origin, down, out JVector normal, out float lambda) && lambda <= 1e6f)
                found.Add((lambda, normal.Y));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ColumnBlocked(BoxShape column, in JVector centre)
    {
        EnsureBuckets();
        JVector half = new(column.Size.X * 0.5f, column.Size.Y * 0.5f, column.Size.Z * 0.5f);
        JVector min = centre - half, max = centre + half;
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - bucketMinX) / BucketSize)), x1 = Math.Min(bucketsX - 1, (int)MathF.Floor((max.X - bucketMinX) / BucketSize));
        int z0 = Math.Max(0, (int)MathF.Floor((min.Z - bucketMinZ) / BucketSize)), z1 = Math.Min(bucketsZ - 1, (int)MathF.Floor((max.Z - bucketMinZ) / BucketSize));
        visit++;
        JQuaternion identity = JQuaternion.Identity;
        for (int bz = z0; bz <= z1; bz++)
        {
            for (int bx = x0; bx <= x1; bx++)
            {
                foreach (int i in buckets[bz * bucketsX + bx])
                {
                    if (seen[i] == visit) continue;
                    seen[i] = visit;
                    ref JBoundingBox box = ref boxes[i];
                    if (box.Max.X < min.X || box.Min.X > max.X || box.Max.Y < min.Y || box.Min.Y > max.Y || box.Max.Z < min.Z || box.Min.Z > max.Z) continue;
                    if (NarrowPhase.Overlap(column, shapes[i], identity, orientations[i], centre, positions[i])) return true;
                }
            }
        }
        return false;
    }

    private int BucketOf(float x, float z)
    {
        int bx = (int)MathF.Floor((x - bucketMinX) / BucketSize), bz = (int)MathF.Floor((z - bucketMinZ) / BucketSize);
        return bx < 0 || bz < 0 || bx >= bucketsX || bz >= bucketsZ ? -1 : bz * bucketsX + bx;
    }

    /// <summary>Sorts the placed shapes into the buckets their widened boxes reach (shapes not placed answer no query).</summary>
    private void EnsureBuckets()
    {
        if (bucketed) return;
        bucketed = true;
        boxes = new JBoundingBox[shapes.Length];
        seen = new int[shapes.Length];
        bucketMinX = Bounds.Min.X - BucketSize;
        bucketMinZ = Bounds.Min.Z - BucketSize;
        bucketsX = Math.Max(1, (int)MathF.Ceiling((Bounds.Size.X + 2f * BucketSize) / BucketSize));
        bucketsZ = Math.Max(1, (int)MathF.Ceiling((Bounds.Size.Z + 2f * BucketSize) / BucketSize));
        var lists = new List<int>?[bucketsX * bucketsZ];
        var margin = new JVector(Margin, Margin, Margin);
        for (int i = 0; i < shapes.Length; i++)
        {
            if (!placed[i]) continue;
            shapes[i].CalculateBoundingBox(orientations[i], positions[i], out JBoundingBox box);
            box = new JBoundingBox(box.Min - margin, box.Max + margin);
            boxes[i] = box;
            int x0 = Math.Clamp((int)MathF.Floor((box.Min.X - bucketMinX) / BucketSize), 0, bucketsX - 1);
            int x1 = Math.Clamp((int)MathF.Floor((box.Max.X - bucketMinX) / BucketSize), 0, bucketsX - 1);
            int z0 = Math.Clamp((int)MathF.Floor((box.Min.Z - bucketMinZ) / BucketSize), 0, bucketsZ - 1);
            int z1 = Math.Clamp((int)MathF.Floor((box.Max.Z - bucketMinZ) / BucketSize), 0, bucketsZ - 1);
            for (int bz = z0; bz <= z1; bz++)
                for (int bx = x0; bx <= x1; bx++)
                    (lists[bz * bucketsX + bx] ??= []).Add(i);
        }
        buckets = [.. lists.Select(l => l == null ? [] : l.ToArray())];
    }
}
