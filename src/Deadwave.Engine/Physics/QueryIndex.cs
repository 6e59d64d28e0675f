using System.Numerics;
using System.Runtime.CompilerServices;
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
/// A shape here has no Jitter body: it carries its pose itself (<see cref="ColliderShape.PlaceAt"/>).
/// <para>
/// The boxes and layer bits of the shapes are kept in arrays of the index's own, in leaf order, and every node carries
/// the union of its shapes' layers: a query walks contiguous memory and looks at a shape object only when its box is
/// met and its layer asked for, and a query for other layers (the level only, say) skips a crowd of hit boxes at the
/// root. Moves write the new box into that array, so a refit never touches the shapes. Beside each box the index keeps
/// the placement of a box shape (<see cref="BoxFrame"/>) and the shape's collider, so that a ray meets a crowd of hit
/// boxes without reading their shape objects: only a hit one is read, and the all-hits query reads none (its caller
/// reads the colliders, which the walk asks for from memory as it finds them). A box meets the filters only once the
/// ray has hit it; they are pure, so testing it first changes nothing but the cost.
/// </para>
/// </summary>
internal sealed class QueryIndex
{
    /// <summary>Most shapes in one leaf.</summary>
    private const int LeafSize = 4;

    /// <summary>Steps of refitting before the tree is built anew from the shapes' current boxes.</summary>
    private const int RefitsPerRebuild = 32;

    /// <summary>Enough for the depth of a median-split tree of any size (each level halves the shapes).</summary>
    private const int StackSize = 80;

    /// <summary>A leaf (Count &gt; 0) covers order[Start .. Start + Count); an inner node has its children at Start and Start + 1.</summary>
    private struct Node
    {
        public JBoundingBox Box;
        public int Start;
        public int Count;
        public int Layers;
    }

    private readonly List<ColliderShape> shapes = [];
    private Node[] nodes = [];
    private int nodeCount;
    private int[] order = [];
    private float[] keys = [];

    /// <summary>Leaf position of each shape slot, and the boxes and layer bits of the shapes in leaf order.</summary>
    private int[] where = [];
    private JBoundingBox[] boxes = [];
    private BoxFrame[] frames = [];
    private Collider[] owners = [];
    private int[] layers = [];

    /// <summary>The build's working copies: each slot's box and its centre, and the leaf arrays being reordered into.</summary>
    private JBoundingBox[] slotBoxes = [];
    private Vector3[] centres = [];
    private BoxFrame[] spareFrames = [];
    private Collider[] spareOwners = [];
    private int[] spareLayers = [];
    private bool membershipChanged;
    private bool moved;
    private int refits;

    public int Count => shapes.Count;

    /// <summary>How often the tree has been built from scratch (for tests and benchmarks).</summary>
    public int Builds { get; private set; }

    public void Add(ColliderShape shape, in JQuaternion orientation, in JVector position)
    {
        shape.PlaceAt(orientation, position);
        shape.IndexSlot = shapes.Count;
        shapes.Add(shape);
        membershipChanged = true;
    }

    public void Remove(ColliderShape shape)
    {
        int slot = shape.IndexSlot;
        if (slot < 0 || slot >= shapes.Count || shapes[slot] != shape) return;
        int last = shapes.Count - 1;
        if (slot != last)
        {
            shapes[slot] = shapes[last];
            shapes[slot].IndexSlot = slot;
        }
        shapes.RemoveAt(last);
        shape.IndexSlot = -1;
        membershipChanged = true;
    }

    /// <summary>Puts a shape of the index at a new pose; the tree follows before the next query.</summary>
    public void Move(ColliderShape shape, in JQuaternion orientation, in JVector position)
    {
        BoxFrame frame = shape.PlaceAt(orientation, position);
        if (!membershipChanged)
        {
            int k = where[shape.IndexSlot];
            boxes[k] = shape.WorldBoundingBox;
            frames[k] = frame;
        }
        moved = true;
    }

    /// <summary>A shape's object moved to another layer: the layer bits are read anew before the next query.</summary>
    public void LayerChanged(ColliderShape shape)
    {
        if (shape.IndexSlot >= 0) membershipChanged = true;
    }

    public void Clear()
    {
        foreach (ColliderShape shape in shapes) shape.IndexSlot = -1;
        shapes.Clear();
        Array.Clear(owners);
        Array.Clear(spareOwners);
        nodeCount = 0;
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
        // After a change of membership the leaf arrays no longer match the shapes, so everything is read from the shapes;
        // otherwise moves have kept the leaf arrays current and the build only reorders them, reading no shape object.
        bool fromShapes = membershipChanged;
        membershipChanged = moved = false;
        refits = 0;
        Builds++;
        int n = shapes.Count;
        nodeCount = 0;
        if (n == 0) return;
        if (order.Length < n)
        {
            int size = Math.Max(n, order.Length * 2);
            order = new int[size];
            keys = new float[size];
            where = new int[size];
            boxes = new JBoundingBox[size];
            frames = new BoxFrame[size];
            owners = new Collider[size];
            layers = new int[size];
            slotBoxes = new JBoundingBox[size];
            centres = new Vector3[size];
            spareFrames = new BoxFrame[size];
            spareOwners = new Collider[size];
            spareLayers = new int[size];
            fromShapes = true;
        }
        if (nodes.Length < 2 * n) nodes = new Node[Math.Max(2 * n, nodes.Length * 2)];
        for (int s = 0; s < n; s++)
        {
            slotBoxes[s] = fromShapes ? shapes[s].WorldBoundingBox : boxes[where[s]];
            centres[s] = Centre(slotBoxes[s]).ToV();
        }
        // A rebuild starts from the last tree's leaf order, which the crowd has only stirred a little since: the median
        // splits then find most shapes already on their side.
        if (fromShapes)
            for (int s = 0; s < n; s++) order[s] = s;
        nodeCount = 1;
        BuildNode(0, 0, n);
        if (fromShapes)
        {
            for (int k = 0; k < n; k++)
            {
                ColliderShape shape = shapes[order[k]];
                where[order[k]] = k;
                boxes[k] = slotBoxes[order[k]];
                shape.GetPose(out JQuaternion orientation, out JVector position);
                frames[k] = shape.FrameAt(orientation, position);
                owners[k] = shape.Owner;
                layers[k] = 1 << shape.Owner.SceneObject.Layer;
            }
        }
        else
        {
            for (int k = 0; k < n; k++)
            {
                int s = order[k], old = where[s];
                where[s] = k;
                boxes[k] = slotBoxes[s];
                spareFrames[k] = frames[old];
                spareOwners[k] = owners[old];
                spareLayers[k] = layers[old];
            }
            (frames, spareFrames) = (spareFrames, frames);
            (owners, spareOwners) = (spareOwners, owners);
            (layers, spareLayers) = (spareLayers, layers);
        }
        Array.Clear(owners, n, owners.Length - n);
        Array.Clear(spareOwners);
        FitLayers();
    }

    /// <summary>Gives every node the union of its shapes' layer bits (children come after their parents).</summary>
    private void FitLayers()
    {
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref Node node = ref nodes[i];
            int bits = 0;
            if (node.Count > 0)
                for (int k = node.Start; k < node.Start + node.Count; k++) bits |= layers[k];
            else
                bits = nodes[node.Start].Layers | nodes[node.Start + 1].Layers;
            node.Layers = bits;
        }
    }

    /// <summary>
    /// Fits a node around its shapes and, above leaf size, splits them at the median along the widest spread of their
    /// centres. An inner node's box is the union of its children's, made after them, so each level reads only centres.
    /// </summary>
    private void BuildNode(int node, int start, int count)
    {
        if (count <= LeafSize)
        {
            JBoundingBox box = slotBoxes[order[start]];
            for (int i = start + 1; i < start + count; i++) JBoundingBox.CreateMerged(box, slotBoxes[order[i]], out box);
            nodes[node].Box = box;
            nodes[node].Start = start;
            nodes[node].Count = count;
            return;
        }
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
        int half = count / 2;
        Select(start, start + count - 1, start + half);
        int left = nodeCount;
        nodeCount += 2;
        nodes[node].Start = left;
        nodes[node].Count = 0;
        BuildNode(left, start, half);
        BuildNode(left + 1, start + half, count - half);
        JBoundingBox.CreateMerged(nodes[left].Box, nodes[left + 1].Box, out nodes[node].Box);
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

    /// <summary>Refits every node's box around its shapes' current boxes; children come after their parents, so one backward pass does it.</summary>
    private void Refit()
    {
        moved = false;
        refits++;
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref Node node = ref nodes[i];
            if (node.Count > 0)
            {
                JBoundingBox box = boxes[node.Start];
                for (int k = node.Start + 1; k < node.Start + node.Count; k++) JBoundingBox.CreateMerged(box, boxes[k], out box);
                node.Box = box;
            }
            else
            {
                JBoundingBox.CreateMerged(nodes[node.Start].Box, nodes[node.Start + 1].Box, out node.Box);
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Adds every shape on one of <paramref name="layerMask"/>'s layers whose world box meets <paramref name="box"/>.</summary>
    public void Query(List<IDynamicTreeProxy> hits, in JBoundingBox box, int layerMask = ~0)
    {
        Prepare();
        if (nodeCount == 0) return;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if ((node.Layers & layerMask) == 0 || JBoundingBox.Disjoint(node.Box, box)) continue;
            if (node.Count == 0)
            {
                stack[top++] = node.Start;
                stack[top++] = node.Start + 1;
                continue;
            }
            for (int k = node.Start; k < node.Start + node.Count; k++)
            {
                if ((layers[k] & layerMask) != 0 && !JBoundingBox.Disjoint(boxes[k], box)) hits.Add(shapes[order[k]]);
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
        return WalkRay(origin, direction, maxLambda, layerMask, pre, post, null, out proxy, out normal, out lambda);
    }

    /// <summary>
    /// Every hit of the ray with a parameter below <paramref name="maxLambda"/> on the shapes of <paramref name="layerMask"/>'s
    /// layers, added to <paramref name="found"/> in the order met, without filters: the caller applies its own rules to the
    /// colliders (which are asked for from memory as they are found, so that reading them afterwards does not wait).
    /// </summary>
    public void RayCastAll(in JVector origin, in JVector direction, float maxLambda, int layerMask, List<Hit> found)
    {
        Prepare();
        WalkRay(origin, direction, maxLambda, layerMask, null, null, found, out _, out _, out _);
    }

    /// <summary>
    /// The ray walk of both queries: front to back, nearer child first. Boxes are tested from the index's own copy of their
    /// placement (<see cref="BoxFrame"/>), so a shape object is read only for a box that is hit, or for a shape of another
    /// kind. With <paramref name="found"/> every hit is collected and the limit stays; otherwise the filters decide and the
    /// limit shrinks to the nearest accepted hit.
    /// </summary>
    [SkipLocalsInit]
    private bool WalkRay(in JVector origin, in JVector direction, float maxLambda, int layerMask, DynamicTree.RayCastFilterPre? pre,
        DynamicTree.RayCastFilterPost? post, List<Hit>? found, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = maxLambda;
        var ray = new RaySlabs(origin, direction);
        if (nodeCount == 0 || (nodes[0].Layers & layerMask) == 0 || !ray.Meets(nodes[0].Box, out float rootEnter) || rootEnter > lambda)
            return false;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (node.Count > 0)
            {
                // A leaf whose shapes are all on asked layers (a crowd's hit boxes) needs no test of each one's layer.
                bool allAsked = (node.Layers & ~layerMask) == 0;
                for (int k = node.Start; k < node.Start + node.Count; k++)
                {
                    if ((!allAsked && (layers[k] & layerMask) == 0) || !ray.Meets(boxes[k], out float enter) || enter > lambda) continue;
                    ColliderShape? shape = null;
                    JVector n;
                    float l;
                    ref readonly BoxFrame frame = ref frames[k];
                    if (frame.IsBox)
                    {
                        if (!frame.RayCast(origin, direction, out n, out l) || !(l < lambda)) continue;
                    }
                    else
                    {
                        shape = shapes[order[k]];
                        if (pre != null && !pre(shape)) continue;
                        shape.GetPose(out JQuaternion o, out JVector p);
                        if (!shape.RayCastAt(o, p, origin, direction, out n, out l) || !(l < lambda)) continue;
                    }
                    if (found != null)
                    {
                        Collider owner = owners[k];
                        Prefetch.Object(owner);
                        found.Add(new Hit(owner, l, n));
                        continue;
                    }
                    if (shape == null)
                    {
                        shape = shapes[order[k]];
                        if (pre != null && !pre(shape)) continue;
                    }
                    if (post != null && !post(new DynamicTree.RayCastResult { Entity = shape, Lambda = l, Normal = n })) continue;
                    proxy = shape;
                    normal = n;
                    lambda = l;
                }
                continue;
            }
            bool left = RayMeets(node.Start, ray, layerMask, lambda, out float enterLeft);
            bool right = RayMeets(node.Start + 1, ray, layerMask, lambda, out float enterRight);
            Push(stack, ref top, node.Start, left, enterLeft, right, enterRight);
        }
        return proxy != null;
    }

    /// <summary>The first accepted hit of a convex shape swept along <paramref name="direction"/> up to <paramref name="maxLambda"/>, as Jitter's tree sweep cast.</summary>
    public bool SweepCast<T>(in T support, in JQuaternion orientation, in JVector position, in JVector direction, float maxLambda,
        int layerMask, DynamicTree.SweepCastFilterPre? pre, DynamicTree.SweepCastFilterPost? post, out IDynamicTreeProxy? proxy,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        Prepare();
        proxy = null;
        pointA = pointB = normal = JVector.Zero;
        lambda = maxLambda;
        if (nodeCount == 0) return false;
        ShapeHelper.CalculateBoundingBox(support, orientation, position, out JBoundingBox moving);
        JVector half = (moving.Max - moving.Min) * 0.5f;
        var ray = new RaySlabs(Centre(moving), direction);
        if ((nodes[0].Layers & layerMask) == 0 || !ray.Meets(nodes[0].Box, half, out float rootEnter) || rootEnter > lambda)
            return false;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (node.Count > 0)
            {
                for (int k = node.Start; k < node.Start + node.Count; k++)
                {
                    if ((layers[k] & layerMask) == 0 || !ray.Meets(boxes[k], half, out float enter) || enter > lambda) continue;
                    ColliderShape shape = shapes[order[k]];
                    if (pre != null && !pre(shape)) continue;
                    shape.GetPose(out JQuaternion o, out JVector p);
                    if (!NarrowPhase.Sweep(support, shape, orientation, o, position, p, direction, JVector.Zero,
                            out JVector a, out JVector b, out JVector n, out float l) || l > lambda)
                        continue;
                    if (post != null && !post(new DynamicTree.SweepCastResult { Entity = shape, PointA = a, PointB = b, Normal = n, Lambda = l })) continue;
                    proxy = shape;
                    pointA = a;
                    pointB = b;
                    normal = n;
                    lambda = l;
                }
                continue;
            }
            bool left = SweepMeets(node.Start, ray, half, layerMask, lambda, out float enterLeft);
            bool right = SweepMeets(node.Start + 1, ray, half, layerMask, lambda, out float enterRight);
            Push(stack, ref top, node.Start, left, enterLeft, right, enterRight);
        }
        return proxy != null;
    }

    /// <summary>Whether a ray meets a node that holds one of the asked layers, entering it no later than <paramref name="lambda"/>.</summary>
    private bool RayMeets(int node, in RaySlabs ray, int layerMask, float lambda, out float enter)
    {
        enter = 0f;
        return (nodes[node].Layers & layerMask) != 0 && ray.Meets(nodes[node].Box, out enter) && !(enter > lambda);
    }

    /// <summary>
    /// The same for a box of half size <paramref name="half"/> swept from the ray's origin (its centre) along the ray:
    /// it meets a node when its centre's ray meets the node's box grown by that half size.
    /// </summary>
    private bool SweepMeets(int node, in RaySlabs ray, in JVector half, int layerMask, float lambda, out float enter)
    {
        enter = 0f;
        return (nodes[node].Layers & layerMask) != 0 && ray.Meets(nodes[node].Box, half, out enter) && !(enter > lambda);
    }

    /// <summary>Pushes the children that the query reaches, the nearer one last so that it is visited first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Push(Span<int> stack, ref int top, int leftChild, bool left, float enterLeft, bool right, float enterRight)
    {
        if (left && right)
        {
            bool leftFirst = enterLeft < enterRight;
            stack[top++] = leftFirst ? leftChild + 1 : leftChild;
            stack[top++] = leftFirst ? leftChild : leftChild + 1;
        }
        else if (left)
        {
            stack[top++] = leftChild;
        }
        else if (right)
        {
            stack[top++] = leftChild + 1;
        }
    }
}
