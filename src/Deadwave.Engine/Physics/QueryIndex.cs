using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// A bounding-volume tree of the world's own for the shapes of colliders that only answer queries: colliders without a
/// rigid body that their transform moves and that are not triggers (hit boxes on the bones of animated models, moving
/// platforms). Such a shape can never make a contact with another of its kind or with the static level, yet in Jitter's
/// broad-phase tree every shape that moves out of its margin is reinserted and searched against all its neighbours for
/// new pairs; in a dense crowd of hit boxes that search was most of a step. Jitter's tree has no way to move a shape
/// without that search (its single-proxy update searches twice, and a second Jitter tree would search its own crowd the
/// same way), so these shapes live here instead: moving one only refits boxes, and the tree is rebuilt from scratch every
/// few dozen steps (or when shapes come or go) so that it stays tight as the crowd wanders. The world's queries ask both
/// trees with the same filters and semantics as Jitter's own (nearest ray: exclusive limit; sweeps: inclusive).
/// A shape here has no Jitter body: the index holds its pose, beside the constant part of its placement
/// (<see cref="BoxPlacement"/>), so that moving a shape reads and writes the index's own arrays and not the shape object;
/// the shape reads its pose and box back from the index when a query meets it (<see cref="ColliderShape.GetPose"/>).
/// <para>
/// The tree is four wide: a node holds the boxes and layer bits of its four children side by side, one lane each, and a
/// query tests all four with one set of vector instructions. A ray through a packed crowd meets hundreds of boxes; four
/// at a time, and a node's four in two cache lines, it reads and computes a good deal less than one box after another.
/// Every lane carries the union of the layers beneath it, so a query for other layers (the level only, say) skips a
/// crowd of hit boxes at once, and a query looks at a shape object only when its box is met and its layer asked for.
/// The shapes' boxes are also kept in an array of the index's own, by slot; moves write the new box there, so a refit
/// never touches the shapes. Beside each box the index keeps the placement of a box shape (<see cref="BoxFrame"/>)
/// and the shape's collider, so that a ray meets a crowd of hit boxes without reading their shape objects: only a hit
/// one is read, and the all-hits query reads none (its caller reads the colliders, which the walk asks for from memory
/// as it finds them). A box meets the filters only once the ray has hit it; they are pure, so testing it first changes
/// nothing but the cost.
/// </para>
/// </summary>
internal sealed class QueryIndex
{
    /// <summary>Children per node: the lanes of a 128-bit vector of floats.</summary>
    private const int Width = 4;

    /// <summary>Steps of refitting before the tree is built anew from the shapes' current boxes.</summary>
    private const int RefitsPerRebuild = 32;

    /// <summary>
    /// Enough for any walk: each level of the tree (a quarter of the shapes of the one above) leaves at most three
    /// children waiting, and the deepest node pushes four.
    /// </summary>
    private const int StackSize = 80;

    /// <summary>The child of a lane that holds nothing.</summary>
    private const int NoChild = int.MinValue;

    /// <summary>
    /// Up to four children, lane by lane: each one's box, its layer bits (the union of those beneath it; 0 for an unused
    /// lane) and what it is: another node (Child ≥ 0, always after this one) or one shape (Child = ~s for the shape in slot
    /// s). 128 bytes.
    /// </summary>
    private struct Node
    {
        public Vector128<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public Vector128<int> Child;
        public Vector128<int> Layers;
    }

    /// <summary>A node with every lane unused: an empty box, no layers.</summary>
    private static readonly Node Empty = new()
    {
        MinX = Vector128.Create(float.PositiveInfinity),
        MinY = Vector128.Create(float.PositiveInfinity),
        MinZ = Vector128.Create(float.PositiveInfinity),
        MaxX = Vector128.Create(float.NegativeInfinity),
        MaxY = Vector128.Create(float.NegativeInfinity),
        MaxZ = Vector128.Create(float.NegativeInfinity),
        Child = Vector128.Create(NoChild),
        Layers = Vector128<int>.Zero,
    };

    /// <summary>Per shape slot: the pose it is held at and the constant part of its placement.</summary>
    private struct Entry
    {
        public JQuaternion Orientation;
        public JVector Position;
        public BoxPlacement Placement;
    }

    /// <summary>
    /// Per shape slot: the shape, its pose and placement, what the world's sync reads of its collider, its world box, its
    /// placement for ray tests, its collider and its layer bit. A leaf of the tree names its shape's slot, so the slots keep
    /// the order shapes came in (a crowd's parts one body after another), and the world's sync of the moves goes through
    /// these arrays in order.
    /// </summary>
    private readonly List<ColliderShape> shapes = [];
    private Entry[] entries = [];
    private MovedCollider[] followers = [];
    private JBoundingBox[] boxes = [];
    private BoxFrame[] frames = [];
    private Collider[] owners = [];
    private int[] layers = [];

    private Node[] nodes = [];
    private int nodeCount;
    private int rootLayers;

    /// <summary>The build's working copies: the slots in the order being built, their sort keys and centres.</summary>
    private int[] order = [];
    private float[] keys = [];
    private Vector3[] centres = [];
    private bool membershipChanged;
    private bool moved;
    private int refits;

    public int Count => shapes.Count;

    /// <summary>How often the tree has been built from scratch (for tests and benchmarks).</summary>
    public int Builds { get; private set; }

    /// <summary>Takes a shape in at a pose, with what the world's sync reads of its collider (<paramref name="follower"/>).</summary>
    public void Add(ColliderShape shape, in JQuaternion orientation, in JVector position, in MovedCollider follower = default)
    {
        if (shape.Index != null) return;
        membershipChanged = true;
        int slot = shapes.Count;
        if (entries.Length <= slot)
        {
            int size = Math.Max(16, entries.Length * 2);
            Array.Resize(ref entries, size);
            Array.Resize(ref followers, size);
            Array.Resize(ref boxes, size);
            Array.Resize(ref frames, size);
            Array.Resize(ref owners, size);
            Array.Resize(ref layers, size);
        }
        entries[slot] = new Entry { Orientation = orientation, Position = position, Placement = shape.Placement };
        followers[slot] = follower;
        frames[slot] = Place(shape, slot, out boxes[slot]);
        owners[slot] = shape.Owner;
        layers[slot] = 1 << shape.Owner.SceneObject.Layer;
        shape.EnterIndex(this, slot);
        shapes.Add(shape);
    }

    public void Remove(ColliderShape shape)
    {
        int slot = shape.IndexSlot;
        if (shape.Index != this || slot < 0 || slot >= shapes.Count || shapes[slot] != shape) return;
        membershipChanged = true;
        shape.LeaveIndex(entries[slot].Orientation, entries[slot].Position, boxes[slot]);
        int last = shapes.Count - 1;
        if (slot != last)
        {
            shapes[slot] = shapes[last];
            entries[slot] = entries[last];
            followers[slot] = followers[last];
            boxes[slot] = boxes[last];
            frames[slot] = frames[last];
            owners[slot] = owners[last];
            layers[slot] = layers[last];
            shapes[slot].EnterIndex(this, slot);
        }
        followers[last] = default;
        owners[last] = null!;
        shapes.RemoveAt(last);
    }

    /// <summary>
    /// Puts the shape at <paramref name="slot"/> at a pose, unless it is there already; the tree follows before the next
    /// query. Reads and writes only the index's arrays (a shape other than a box is asked for its world box).
    /// </summary>
    public void Move(int slot, in JQuaternion orientation, in JVector position)
    {
        ref Entry entry = ref entries[slot];
        if (position == entry.Position && orientation == entry.Orientation) return;
        entry.Orientation = orientation;
        entry.Position = position;
        frames[slot] = Place(shapes[slot], slot, out boxes[slot]);
        moved = true;
    }

    /// <summary>The world box and ray-test placement of the shape at <paramref name="slot"/> at the pose its entry holds.</summary>
    private BoxFrame Place(ColliderShape shape, int slot, out JBoundingBox box)
    {
        ref Entry entry = ref entries[slot];
        if (entry.Placement.IsBox) return entry.Placement.Place(entry.Orientation, entry.Position, out box);
        shape.CalculateBoundingBox(entry.Orientation, entry.Position, out box);
        return BoxFrame.NotABox;
    }

    /// <summary>What the world's sync reads of the collider of the shape at <paramref name="slot"/>.</summary>
    public ref MovedCollider Follower(int slot) => ref followers[slot];

    /// <summary>The pose the index holds the shape at <paramref name="slot"/> at.</summary>
    public void PoseOf(int slot, out JQuaternion orientation, out JVector position)
    {
        ref Entry entry = ref entries[slot];
        orientation = entry.Orientation;
        position = entry.Position;
    }

    /// <summary>The world box of the shape at <paramref name="slot"/> at the pose the index holds it at.</summary>
    public JBoundingBox BoxOf(int slot) => boxes[slot];

    /// <summary>A shape's object moved to another layer: the layer bits are read anew before the next query.</summary>
    public void LayerChanged(ColliderShape shape)
    {
        if (shape.Index == this) membershipChanged = true;
    }

    public void Clear()
    {
        for (int s = 0; s < shapes.Count; s++) shapes[s].LeaveIndex(entries[s].Orientation, entries[s].Position, boxes[s]);
        shapes.Clear();
        Array.Clear(followers);
        Array.Clear(owners);
        nodeCount = 0;
        rootLayers = 0;
        membershipChanged = moved = false;
    }

    // ---------------------------------------------------------------- upkeep

    /// <summary>Brings the tree in line with the shapes: a refit after moves, a fresh build after changes of membership or many refits.</summary>
    private void Prepare()
    {
        if (membershipChanged || (moved && refits >= RefitsPerRebuild)) Build();
        else if (moved) Refit();
    }

    private void Build()
    {
        // After a change of membership (or of a layer) the layer bits are read anew from the shapes' objects; otherwise the
        // build reads only the index's arrays.
        bool fromShapes = membershipChanged;
        membershipChanged = moved = false;
        refits = 0;
        Builds++;
        int n = shapes.Count;
        nodeCount = 0;
        rootLayers = 0;
        if (n == 0) return;
        if (order.Length < n)
        {
            int size = Math.Max(n, order.Length * 2);
            order = new int[size];
            keys = new float[size];
            centres = new Vector3[size];
        }
        // Every node but the root has at least two children, so there are fewer nodes than shapes, the root aside.
        if (nodes.Length < n + 1) nodes = new Node[Math.Max(n + 1, nodes.Length * 2)];
        for (int s = 0; s < n; s++)
        {
            if (fromShapes) layers[s] = 1 << shapes[s].Owner.SceneObject.Layer;
            centres[s] = Centre(boxes[s]).ToV();
            order[s] = s;
        }
        Fill(NewNode(), 0, n);
        FitLayers();
    }

    private int NewNode()
    {
        nodes[nodeCount] = Empty;
        return nodeCount++;
    }

    /// <summary>
    /// Gives a node the shapes order[start .. start + count): up to four, one to a lane; more, in four groups split at
    /// medians (along the widest spread of their centres, then each half's along its own), a group of one shape in a lane
    /// of its own and a larger one under a node of its own. A lane's box is fitted once its node is built.
    /// </summary>
    private void Fill(int node, int start, int count)
    {
        Span<int> bounds = stackalloc int[Width + 1];
        int groups;
        if (count <= Width)
        {
            groups = count;
            for (int g = 0; g <= groups; g++) bounds[g] = start + g;
        }
        else
        {
            groups = Width;
            int middle = Split(start, count);
            bounds[0] = start;
            bounds[1] = Split(start, middle - start);
            bounds[2] = middle;
            bounds[3] = Split(middle, start + count - middle);
            bounds[4] = start + count;
        }
        for (int g = 0; g < groups; g++)
        {
            int first = bounds[g], size = bounds[g + 1] - first;
            if (size == 1)
            {
                Lane(ref nodes[node].Child, g) = ~order[first];
                SetLane(ref nodes[node], g, boxes[order[first]]);
                continue;
            }
            int child = NewNode();
            Lane(ref nodes[node].Child, g) = child;
            Fill(child, first, size);
            SetLane(ref nodes[node], g, Union(nodes[child]));
        }
    }

    /// <summary>Splits order[start .. start + count) at its median along the widest spread of the centres; the start of the upper half.</summary>
    private int Split(int start, int count)
    {
        Vector3 lo = centres[order[start]], hi = lo;
        for (int i = start + 1; i < start + count; i++)
        {
            Vector3 c = centres[order[i]];
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
        }
        Vector3 spread = hi - lo;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (int i = start; i < start + count; i++) keys[i] = centres[order[i]][axis];
        int half = start + count / 2;
        Select(start, start + count - 1, half);
        return half;
    }

    /// <summary>Gives every lane the union of the layer bits beneath it (children come after their parents).</summary>
    private void FitLayers()
    {
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref Node node = ref nodes[i];
            for (int lane = 0; lane < Width; lane++)
            {
                int child = Lane(ref node.Child, lane);
                Lane(ref node.Layers, lane) = child == NoChild ? 0 : child < 0 ? layers[~child] : AnyLayer(nodes[child]);
            }
        }
        rootLayers = AnyLayer(nodes[0]);
    }

    private static int AnyLayer(in Node node)
    {
        Vector128<int> l = node.Layers;
        return l.GetElement(0) | l.GetElement(1) | l.GetElement(2) | l.GetElement(3);
    }

    private static JVector Centre(in JBoundingBox box) => (box.Min + box.Max) * 0.5f;

    /// <summary>Reorders order[lo..hi] (with their keys) so that the k-th smallest key is at k, smaller ones before it, larger after.</summary>
    private void Select(int lo, int hi, int k)
    {
        while (hi > lo)
        {
            float pivot = keys[(lo + hi) >>> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (keys[i] < pivot) i++;
                while (keys[j] > pivot) j--;
                if (i > j) break;
                (keys[i], keys[j]) = (keys[j], keys[i]);
                (order[i], order[j]) = (order[j], order[i]);
                i++;
                j--;
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    /// <summary>Refits every lane around its shape's current box or its node's lanes; children come after their parents, so one backward pass does it.</summary>
    private void Refit()
    {
        moved = false;
        refits++;
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref Node node = ref nodes[i];
            for (int lane = 0; lane < Width; lane++)
            {
                int child = Lane(ref node.Child, lane);
                if (child == NoChild) continue;
                SetLane(ref node, lane, child < 0 ? boxes[~child] : Union(nodes[child]));
            }
        }
    }

    private static ref float Lane(ref Vector128<float> v, int lane) => ref Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref v), lane);

    private static ref int Lane(ref Vector128<int> v, int lane) => ref Unsafe.Add(ref Unsafe.As<Vector128<int>, int>(ref v), lane);

    private static void SetLane(ref Node node, int lane, in JBoundingBox box)
    {
        Lane(ref node.MinX, lane) = box.Min.X;
        Lane(ref node.MinY, lane) = box.Min.Y;
        Lane(ref node.MinZ, lane) = box.Min.Z;
        Lane(ref node.MaxX, lane) = box.Max.X;
        Lane(ref node.MaxY, lane) = box.Max.Y;
        Lane(ref node.MaxZ, lane) = box.Max.Z;
    }

    /// <summary>The box around a node's lanes (unused lanes hold an empty box, which changes nothing).</summary>
    private static JBoundingBox Union(in Node node) => new(
        new JVector(Lowest(node.MinX), Lowest(node.MinY), Lowest(node.MinZ)),
        new JVector(Highest(node.MaxX), Highest(node.MaxY), Highest(node.MaxZ)));

    private static float Lowest(Vector128<float> v) => MathF.Min(MathF.Min(v.GetElement(0), v.GetElement(1)), MathF.Min(v.GetElement(2), v.GetElement(3)));

    private static float Highest(Vector128<float> v) => MathF.Max(MathF.Max(v.GetElement(0), v.GetElement(1)), MathF.Max(v.GetElement(2), v.GetElement(3)));

    // ---------------------------------------------------------------- queries

    /// <summary>Adds every shape on one of <paramref name="layerMask"/>'s layers whose world box meets <paramref name="box"/>.</summary>
    public void Query(List<IDynamicTreeProxy> hits, in JBoundingBox box, int layerMask = ~0)
    {
        Prepare();
        if (nodeCount == 0 || (rootLayers & layerMask) == 0) return;
        Vector128<float> minX = Vector128.Create(box.Min.X), minY = Vector128.Create(box.Min.Y), minZ = Vector128.Create(box.Min.Z);
        Vector128<float> maxX = Vector128.Create(box.Max.X), maxY = Vector128.Create(box.Max.Y), maxZ = Vector128.Create(box.Max.Z);
        Vector128<int> mask = Vector128.Create(layerMask);
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            // A lane meets the box unless it lies wholly to one side of it along some axis (touching faces meet).
            Vector128<float> apart = Vector128.LessThan(node.MaxX, minX) | Vector128.GreaterThan(node.MinX, maxX) |
                                     Vector128.LessThan(node.MaxY, minY) | Vector128.GreaterThan(node.MinY, maxY) |
                                     Vector128.LessThan(node.MaxZ, minZ) | Vector128.GreaterThan(node.MinZ, maxZ);
            Vector128<int> asked = ~Vector128.Equals(node.Layers & mask, Vector128<int>.Zero);
            uint lanes = Vector128.AndNot(asked, apart.AsInt32()).ExtractMostSignificantBits();
            while (lanes != 0)
            {
                int lane = BitOperations.TrailingZeroCount(lanes);
                lanes &= lanes - 1;
                int child = Lane(ref node.Child, lane);
                if (child >= 0) stack[top++] = child;
                else hits.Add(shapes[~child]);
            }
        }
    }

    /// <summary>A shape of the index that a ray hits: its collider, the ray's parameter there and the world normal of the surface.</summary>
    public readonly record struct Hit(Collider Collider, float Lambda, JVector Normal);

    /// <summary>The nearest accepted ray hit with a parameter below <paramref name="maxLambda"/>, as Jitter's tree ray cast.</summary>
    public bool RayCast(in JVector origin, in JVector direction, float maxLambda, int layerMask, DynamicTree.RayCastFilterPre? pre,
        DynamicTree.RayCastFilterPost? post, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        Prepare();
        var test = new RayTest(this, origin, direction, pre, post, null);
        Walk(origin, direction, JVector.Zero, maxLambda, layerMask, ref test);
        proxy = test.Proxy;
        normal = test.Normal;
        lambda = test.Proxy != null ? test.Lambda : maxLambda;
        return test.Proxy != null;
    }

    /// <summary>
    /// Every hit of the ray with a parameter below <paramref name="maxLambda"/> on the shapes of <paramref name="layerMask"/>'s
    /// layers, added to <paramref name="found"/> about nearest first, without filters: the caller applies its own rules to
    /// the colliders (which are asked for from memory as they are found, so that reading them afterwards does not wait).
    /// </summary>
    public void RayCastAll(in JVector origin, in JVector direction, float maxLambda, int layerMask, List<Hit> found)
    {
        Prepare();
        var test = new RayTest(this, origin, direction, null, null, found);
        Walk(origin, direction, JVector.Zero, maxLambda, layerMask, ref test);
    }

    /// <summary>The first accepted hit of a convex shape swept along <paramref name="direction"/> up to <paramref name="maxLambda"/>, as Jitter's tree sweep cast.</summary>
    public bool SweepCast<T>(in T support, in JQuaternion orientation, in JVector position, in JVector direction, float maxLambda,
        int layerMask, DynamicTree.SweepCastFilterPre? pre, DynamicTree.SweepCastFilterPost? post, out IDynamicTreeProxy? proxy,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        Prepare();
        ShapeHelper.CalculateBoundingBox(support, orientation, position, out JBoundingBox moving);
        // The swept shape's box meets a box when its centre's ray meets that box grown by its half size.
        var test = new SweepTest<T>(this, support, orientation, position, direction, pre, post);
        Walk(Centre(moving), direction, (moving.Max - moving.Min) * 0.5f, maxLambda, layerMask, ref test);
        proxy = test.Proxy;
        pointA = test.PointA;
        pointB = test.PointB;
        normal = test.Normal;
        lambda = test.Proxy != null ? test.Lambda : maxLambda;
        return test.Proxy != null;
    }

    /// <summary>What a walk does with a shape whose box it meets: tests the shape itself.</summary>
    private interface IShapeTest
    {
        /// <summary>Tests the shape in slot <paramref name="k"/>; true with its parameter when the walk's limit shrinks to it.</summary>
        bool Test(int k, float limit, out float lambda);
    }

    /// <summary>
    /// The walk of every query along a ray: front to back, the nearest met child first, with each node's four lanes tested
    /// at once against the ray (boxes grown by <paramref name="grow"/> for a sweep). A child met beyond the limit is left;
    /// the limit shrinks when the test takes a shape's parameter.
    /// </summary>
    [SkipLocalsInit]
    private void Walk<T>(in JVector origin, in JVector direction, in JVector grow, float maxLambda, int layerMask, ref T test)
        where T : struct, IShapeTest
    {
        if (nodeCount == 0 || (rootLayers & layerMask) == 0) return;
        float limit = maxLambda;
        // The slab method on four boxes at once: per axis, the parameters where the ray crosses each box's two faces
        // (see RaySlabs for the reciprocals of zero components, which keep every product a number).
        Vector128<float> ox = Vector128.Create(origin.X), oy = Vector128.Create(origin.Y), oz = Vector128.Create(origin.Z);
        Vector128<float> ix = Vector128.Create(RaySlabs.Reciprocal(direction.X));
        Vector128<float> iy = Vector128.Create(RaySlabs.Reciprocal(direction.Y));
        Vector128<float> iz = Vector128.Create(RaySlabs.Reciprocal(direction.Z));
        Vector128<float> gx = Vector128.Create(grow.X), gy = Vector128.Create(grow.Y), gz = Vector128.Create(grow.Z);
        Vector128<int> mask = Vector128.Create(layerMask);
        Span<int> stack = stackalloc int[StackSize];
        Span<float> enters = stackalloc float[StackSize];
        int top = 0;
        stack[0] = 0;
        enters[0] = 0f;
        top = 1;
        while (top > 0)
        {
            top--;
            int entry = stack[top];
            if (enters[top] > limit) continue;
            if (entry < 0)
            {
                if (test.Test(~entry, limit, out float lambda)) limit = lambda;
                continue;
            }
            ref Node node = ref nodes[entry];
            Vector128<float> x1 = (node.MinX - gx - ox) * ix, x2 = (node.MaxX + gx - ox) * ix;
            Vector128<float> y1 = (node.MinY - gy - oy) * iy, y2 = (node.MaxY + gy - oy) * iy;
            Vector128<float> z1 = (node.MinZ - gz - oz) * iz, z2 = (node.MaxZ + gz - oz) * iz;
            Vector128<float> near = Vector128.MaxNative(
                Vector128.MaxNative(Vector128.MinNative(x1, x2), Vector128.MinNative(y1, y2)),
                Vector128.MaxNative(Vector128.MinNative(z1, z2), Vector128<float>.Zero));
            Vector128<float> far = Vector128.MinNative(
                Vector128.MinNative(Vector128.MaxNative(x1, x2), Vector128.MaxNative(y1, y2)), Vector128.MaxNative(z1, z2));
            Vector128<float> meets = Vector128.LessThanOrEqual(near, far) & Vector128.LessThanOrEqual(near, Vector128.Create(limit));
            Vector128<int> asked = ~Vector128.Equals(node.Layers & mask, Vector128<int>.Zero);
            uint lanes = (meets.AsInt32() & asked).ExtractMostSignificantBits();
            // The met children go on the stack farthest first, so the nearest is taken next.
            int first = top;
            while (lanes != 0)
            {
                int lane = BitOperations.TrailingZeroCount(lanes);
                lanes &= lanes - 1;
                float enter = near.GetElement(lane);
                int child = Lane(ref node.Child, lane);
                int j = top++;
                while (j > first && enters[j - 1] < enter)
                {
                    stack[j] = stack[j - 1];
                    enters[j] = enters[j - 1];
                    j--;
                }
                stack[j] = child;
                enters[j] = enter;
            }
        }
    }

    /// <summary>
    /// A ray against one shape: a box from the index's own copy of its placement (<see cref="BoxFrame"/>), so that its
    /// shape object is read only when it is hit, any other shape through the shape. With a list of found hits every hit is
    /// collected and the limit stays; otherwise the filters decide and the limit shrinks to the nearest accepted hit.
    /// </summary>
    private struct RayTest(QueryIndex index, JVector origin, JVector direction, DynamicTree.RayCastFilterPre? pre,
        DynamicTree.RayCastFilterPost? post, List<Hit>? found) : IShapeTest
    {
        public IDynamicTreeProxy? Proxy;
        public JVector Normal;
        public float Lambda;

        public bool Test(int k, float limit, out float lambda)
        {
            lambda = limit;
            ColliderShape? shape = null;
            JVector n;
            float l;
            ref readonly BoxFrame frame = ref index.frames[k];
            if (frame.IsBox)
            {
                if (!frame.RayCast(origin, direction, out n, out l) || !(l < limit)) return false;
            }
            else
            {
                shape = index.shapes[k];
                if (pre != null && !pre(shape)) return false;
                shape.GetPose(out JQuaternion o, out JVector p);
                if (!shape.RayCastAt(o, p, origin, direction, out n, out l) || !(l < limit)) return false;
            }
            if (found != null)
            {
                Collider owner = index.owners[k];
                Prefetch.Object(owner);
                found.Add(new Hit(owner, l, n));
                return false;
            }
            if (shape == null)
            {
                shape = index.shapes[k];
                if (pre != null && !pre(shape)) return false;
            }
            if (post != null && !post(new DynamicTree.RayCastResult { Entity = shape, Lambda = l, Normal = n })) return false;
            Proxy = shape;
            Normal = n;
            Lambda = lambda = l;
            return true;
        }
    }

    /// <summary>A convex shape swept against one shape of the index, through the filters (an inclusive limit, as Jitter's sweeps).</summary>
    private struct SweepTest<TSupport>(QueryIndex index, TSupport support, JQuaternion orientation, JVector position, JVector direction,
        DynamicTree.SweepCastFilterPre? pre, DynamicTree.SweepCastFilterPost? post) : IShapeTest where TSupport : ISupportMappable
    {
        public IDynamicTreeProxy? Proxy;
        public JVector PointA, PointB, Normal;
        public float Lambda;

        public bool Test(int k, float limit, out float lambda)
        {
            lambda = limit;
            ColliderShape shape = index.shapes[k];
            if (pre != null && !pre(shape)) return false;
            shape.GetPose(out JQuaternion o, out JVector p);
            if (!NarrowPhase.Sweep(support, shape, orientation, o, position, p, direction, JVector.Zero,
                    out JVector a, out JVector b, out JVector n, out float l) || l > limit)
                return false;
            if (post != null && !post(new DynamicTree.SweepCastResult { Entity = shape, PointA = a, PointB = b, Normal = n, Lambda = l })) return false;
            Proxy = shape;
            PointA = a;
            PointB = b;
            Normal = n;
            Lambda = lambda = l;
            return true;
        }
    }
}
