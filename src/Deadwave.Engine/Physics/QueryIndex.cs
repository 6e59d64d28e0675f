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
    }

    private readonly List<ColliderShape> shapes = [];
    private Node[] nodes = [];
    private int nodeCount;
    private int[] order = [];
    private float[] keys = [];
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
        shape.PlaceAt(orientation, position);
        moved = true;
    }

    public void Clear()
    {
        foreach (ColliderShape shape in shapes) shape.IndexSlot = -1;
        shapes.Clear();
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
        membershipChanged = moved = false;
        refits = 0;
        Builds++;
        int n = shapes.Count;
        nodeCount = 0;
        if (n == 0) return;
        if (order.Length < n)
        {
            order = new int[Math.Max(n, order.Length * 2)];
            keys = new float[order.Length];
        }
        if (nodes.Length < 2 * n) nodes = new Node[Math.Max(2 * n, nodes.Length * 2)];
        for (int i = 0; i < n; i++) order[i] = i;
        nodeCount = 1;
        BuildNode(0, 0, n);
    }

    /// <summary>Fits a node around its shapes and, above leaf size, splits them at the median along the widest spread of their centres.</summary>
    private void BuildNode(int node, int start, int count)
    {
        JBoundingBox box = shapes[order[start]].WorldBoundingBox;
        JVector centre = Centre(box);
        JVector lo = centre, hi = centre;
        for (int i = start + 1; i < start + count; i++)
        {
            JBoundingBox b = shapes[order[i]].WorldBoundingBox;
            JBoundingBox.CreateMerged(box, b, out box);
            JVector c = Centre(b);
            lo = JVector.Min(lo, c);
            hi = JVector.Max(hi, c);
        }
        nodes[node].Box = box;
        if (count <= LeafSize)
        {
            nodes[node].Start = start;
            nodes[node].Count = count;
            return;
        }
        JVector spread = hi - lo;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (int i = start; i < start + count; i++)
        {
            JVector c = Centre(shapes[order[i]].WorldBoundingBox);
            keys[i] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        }
        int half = count / 2;
        Select(start, start + count - 1, start + half);
        int left = nodeCount;
        nodeCount += 2;
        nodes[node].Start = left;
        nodes[node].Count = 0;
        BuildNode(left, start, half);
        BuildNode(left + 1, start + half, count - half);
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
                JBoundingBox box = shapes[order[node.Start]].WorldBoundingBox;
                for (int k = node.Start + 1; k < node.Start + node.Count; k++) JBoundingBox.CreateMerged(box, shapes[order[k]].WorldBoundingBox, out box);
                node.Box = box;
            }
            else
            {
                JBoundingBox.CreateMerged(nodes[node.Start].Box, nodes[node.Start + 1].Box, out node.Box);
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Adds every shape whose world box meets <paramref name="box"/>.</summary>
    public void Query(List<IDynamicTreeProxy> hits, in JBoundingBox box)
    {
        Prepare();
        if (nodeCount == 0) return;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (JBoundingBox.Disjoint(node.Box, box)) continue;
            if (node.Count == 0)
            {
                stack[top++] = node.Start;
                stack[top++] = node.Start + 1;
                continue;
            }
            for (int i = node.Start; i < node.Start + node.Count; i++)
            {
                ColliderShape shape = shapes[order[i]];
                if (!JBoundingBox.Disjoint(shape.WorldBoundingBox, box)) hits.Add(shape);
            }
        }
    }

    /// <summary>The nearest accepted ray hit with a parameter below <paramref name="maxLambda"/>, as Jitter's tree ray cast.</summary>
    public bool RayCast(in JVector origin, in JVector direction, float maxLambda, DynamicTree.RayCastFilterPre? pre,
        DynamicTree.RayCastFilterPost? post, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        Prepare();
        proxy = null;
        normal = JVector.Zero;
        lambda = maxLambda;
        if (nodeCount == 0 || !nodes[0].Box.RayIntersect(origin, direction, out float rootEnter) || rootEnter > lambda) return false;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    ColliderShape shape = shapes[order[i]];
                    if (!shape.WorldBoundingBox.RayIntersect(origin, direction, out float enter) || enter > lambda) continue;
                    if (pre != null && !pre(shape)) continue;
                    shape.GetPose(out JQuaternion o, out JVector p);
                    if (!shape.RayCastAt(o, p, origin, direction, out JVector n, out float l) || !(l < lambda)) continue;
                    if (post != null && !post(new DynamicTree.RayCastResult { Entity = shape, Lambda = l, Normal = n })) continue;
                    proxy = shape;
                    normal = n;
                    lambda = l;
                }
                continue;
            }
            bool left = nodes[node.Start].Box.RayIntersect(origin, direction, out float enterLeft) && !(enterLeft > lambda);
            bool right = nodes[node.Start + 1].Box.RayIntersect(origin, direction, out float enterRight) && !(enterRight > lambda);
            Push(stack, ref top, node.Start, left, enterLeft, right, enterRight);
        }
        return proxy != null;
    }

    /// <summary>The first accepted hit of a convex shape swept along <paramref name="direction"/> up to <paramref name="maxLambda"/>, as Jitter's tree sweep cast.</summary>
    public bool SweepCast<T>(in T support, in JQuaternion orientation, in JVector position, in JVector direction, float maxLambda,
        DynamicTree.SweepCastFilterPre? pre, DynamicTree.SweepCastFilterPost? post, out IDynamicTreeProxy? proxy,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        Prepare();
        proxy = null;
        pointA = pointB = normal = JVector.Zero;
        lambda = maxLambda;
        if (nodeCount == 0) return false;
        ShapeHelper.CalculateBoundingBox(support, orientation, position, out JBoundingBox moving);
        JVector half = (moving.Max - moving.Min) * 0.5f;
        JVector centre = Centre(moving);
        if (!Reaches(nodes[0].Box, half, centre, direction, out float rootEnter) || rootEnter > lambda) return false;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref nodes[stack[--top]];
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    ColliderShape shape = shapes[order[i]];
                    if (!Reaches(shape.WorldBoundingBox, half, centre, direction, out float enter) || enter > lambda) continue;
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
            bool left = Reaches(nodes[node.Start].Box, half, centre, direction, out float enterLeft) && !(enterLeft > lambda);
            bool right = Reaches(nodes[node.Start + 1].Box, half, centre, direction, out float enterRight) && !(enterRight > lambda);
            Push(stack, ref top, node.Start, left, enterLeft, right, enterRight);
        }
        return proxy != null;
    }

    /// <summary>Whether a box of half size <paramref name="half"/> moving from <paramref name="centre"/> along <paramref name="direction"/> meets <paramref name="target"/>.</summary>
    private static bool Reaches(in JBoundingBox target, in JVector half, in JVector centre, in JVector direction, out float enter) =>
        new JBoundingBox(target.Min - half, target.Max + half).RayIntersect(centre, direction, out enter);

    /// <summary>Pushes the children that the query reaches, the nearer one last so that it is visited first.</summary>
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
