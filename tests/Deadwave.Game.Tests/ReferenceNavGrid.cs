/*
 * Answers navigation questions over a flat grid of cells, to be compared with the real grid's
 * answers. The constructor decodes the grid's bytes into arrays that are not changed afterwards,
 * and the queries build on one another: cell lookup, passability and height steps feed
 * LineOfSight, which FindPath uses both to skip the search and to straighten its result. Exact
 * agreement depends on details such as neighbour order, comparison operators and the order of
 * float operations, so changing one of them can change which of several equal paths comes out.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Deadwave.Game.Tests;

/// <summary>
/// The navigation grid's queries and path search written the plain way, over the cells as the grid stores them
/// (<see cref="NavGrid.Encode"/>): a cell's height, clearance and walkability side by side, fresh arrays for every
/// search. The grid's own, packed and reused, must answer every question alike, corner for corner.
/// </summary>
internal sealed class ReferenceNavGrid
{
    private readonly float originX, originZ, cellSize, stepHeight;
    private readonly int width, depth;
    private readonly float[] height, clearance;
    private readonly bool[] walkable;

    /// <summary>
    /// The header holds three floats and two ints, and the cells begin at byte 24. Each takes 9
    /// bytes: height, clearance, then a flag that is 1 for walkable. Cell (x, z) has index z *
    /// width + x. The step height is read from the grid itself, not from the bytes.
    /// </summary>
    public ReferenceNavGrid(NavGrid grid)
    {
        ReadOnlySpan<byte> s = grid.Encode();
        originX = BinaryPrimitives.ReadSingleLittleEndian(s);
        originZ = BinaryPrimitives.ReadSingleLittleEndian(s[4..]);
        cellSize = BinaryPrimitives.ReadSingleLittleEndian(s[8..]);
        width = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
        depth = BinaryPrimitives.ReadInt32LittleEndian(s[16..]);
        stepHeight = grid.StepHeight;
        int n = width * depth;
        height = new float[n];
        clearance = new float[n];
        walkable = new bool[n];
        for (int i = 0, at = 24; i < n; i++, at += 9)
        {
            height[i] = BinaryPrimitives.ReadSingleLittleEndian(s[at..]);
            clearance[i] = BinaryPrimitives.ReadSingleLittleEndian(s[(at + 4)..]);
            walkable[i] = s[at + 8] == 1;
        }
    }

    public int Cells => width * depth;

    public bool Walkable(int i) => walkable[i];

    /// <summary>
    /// The clearance must exceed the radius by a quarter of a cell: with cells of 0.4 and a radius
    /// of 0.3, at least 0.4 is needed.
    /// </summary>
    public bool Passable(int i, float radius) => walkable[i] && clearance[i] >= radius + cellSize * 0.25f;

    /// <summary>
    /// Compares heights only; whether the two cells touch is up to the caller.
    /// </summary>
    private bool Connected(int a, int b) => MathF.Abs(height[a] - height[b]) <= stepHeight;

    /// <summary>
    /// Floor, not a plain cast, so that a point just before the origin gives -1 and is rejected
    /// instead of landing in cell 0. When the result is false, x and z may lie outside the grid.
    /// </summary>
    private bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - originX) / cellSize);
        z = (int)MathF.Floor((p.Z - originZ) / cellSize);
        return x >= 0 && z >= 0 && x < width && z < depth;
    }

    public Vector3 CellCentre(int i) => new(originX + (i % width + 0.5f) * cellSize, height[i], originZ + (i / width + 0.5f) * cellSize);

    /// <summary>
    /// Blends the heights of the four nearest cell centres, leaving out cells that are outside,
    /// unwalkable or more than a step away from the point's own cell. Dividing by the weight that
    /// remains keeps a ledge or wall from pulling the height up or down. A point off the grid gets
    /// the fallback cell's height.
    /// </summary>
    public float HeightAt(Vector3 p, int fallbackCell)
    {
        if (!CellOf(p, out int x, out int z)) return height[fallbackCell];
        int own = z * width + x;
        // Subtracting a half measures from cell centres instead of cell edges. A point 2.25 cells
        // from the origin becomes 1.75, so cell 1 weighs 0.25 and cell 2 weighs 0.75.
        float fx = (p.X - originX) / cellSize - 0.5f, fz = (p.Z - originZ) / cellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float sum = 0f, weight = 0f;
        for (int k = 0; k < 4; k++)
        {
            // The low bit of k picks the column and the high bit the row, so k = 2 is the cell at
            // x0, z0 + 1.
            int xi = x0 + (k & 1), zi = z0 + (k >> 1);
            if (xi < 0 || zi < 0 || xi >= width || zi >= depth) continue;
            int i = zi * width + xi;
            if (!walkable[i] || !Connected(i, own)) continue;
            float w = ((k & 1) == 1 ? tx : 1f - tx) * ((k >> 1) == 1 ? tz : 1f - tz);
            sum += height[i] * w;
            weight += w;
        }
        // Next to no weight is left when the usable neighbours were all skipped; the own cell's
        // height then avoids a division by almost zero.
        return weight > 1e-4f ? sum / weight : height[own];
    }

    public bool LineOfSight(Vector3 a, Vector3 b, float radius)
    {
        if (!CellOf(a, out int ax, out int az) || !CellOf(b, out _, out _)) return false;
        int previous = az * width + ax;
        // The starting cell only has to be walkable. Clearance is asked of the cells entered
        // later, so an agent standing close to a wall can still see out.
        if (!walkable[previous]) return false;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        // Samples lie at most 0.4 of a cell apart: 1 m over cells of 0.5 takes 5 steps. The
        // minimum of 1 avoids dividing by zero when both points coincide.
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(dx * dx + dz * dz) / (cellSize * 0.4f)));
        for (int s = 1; s <= steps; s++)
        {
            float t = (float)s / steps;
            int x = (int)MathF.Floor((a.X + dx * t - originX) / cellSize);
            int z = (int)MathF.Floor((a.Z + dz * t - originZ) / cellSize);
            int i = z * width + x;
            if (i == previous) continue;
            // The bounds come first because the later tests index the arrays. Height is compared
            // with the last cell entered, so a slope passes step by step even if its ends differ
            // by more than one step.
            if (x < 0 || z < 0 || x >= width || z >= depth || !Passable(i, radius) || !Connected(previous, i)) return false;
            previous = i;
        }
        return true;
    }

    /// <summary>
    /// Looks at the two end cells only. Staying in one cell is allowed whatever its clearance, and
    /// a diagonal also needs both cells beside it to be walkable, so that a corner is not cut.
    /// </summary>
    public bool CanMove(Vector3 from, Vector3 to, float radius)
    {
        if (!CellOf(from, out int fx, out int fz) || !CellOf(to, out int tx, out int tz)) return false;
        int a = fz * width + fx, b = tz * width + tx;
        if (a == b) return true;
        if (!Passable(b, radius) || !Connected(a, b)) return false;
        return fx == tx || fz == tz || (walkable[fz * width + tx] && walkable[tz * width + fx]);
    }

    /// <summary>A* over fresh arrays, then the line-of-sight string pull; the corners and whether the target was reached.</summary>
    public (List<Vector3> Corners, NavMeshPathStatus Status) FindPath(Vector3 start, int startCell, Vector3 target, int targetCell, float radius)
    {
        var corners = new List<Vector3>();
        // A clear straight line needs no search. The target is added only if it is more than
        // 0.0001 away from the start, so a path to the same spot has a single corner.
        if (LineOfSight(start, target, radius))
        {
            corners.Add(start);
            if (Vector3.DistanceSquared(start, target) > 1e-8f) corners.Add(target);
            return (corners, NavMeshPathStatus.PathComplete);
        }
        int n = Cells;
        var cost = new float[n];
        var parent = new int[n];
        var seen = new bool[n];
        var closed = new bool[n];
        var open = new Heap();
        Vector3 goal = CellCentre(targetCell);
        seen[startCell] = true;
        parent[startCell] = -1;
        open.Push(startCell, Heuristic(startCell, goal));
        // Remembers the expanded cell with the smallest estimate to the goal. If the target cannot
        // be reached, the path leads there instead and is reported as partial.
        int best = startCell;
        float bestH = Heuristic(startCell, goal);
        bool reached = false;
        // Straight neighbours come before diagonal ones. The order decides which of several
        // equally cheap routes is found first.
        int[] stepX = [1, -1, 0, 0, 1, 1, -1, -1], stepZ = [0, 0, 1, -1, 1, -1, 1, -1];
        while (open.Count > 0)
        {
            int current = open.Pop();
            // A cell is pushed again when a cheaper way to it turns up, and the older entry stays
            // in the heap. Once the cell is closed, such leftovers are dropped here.
            if (closed[current]) continue;
            closed[current] = true;
            if (current == targetCell)
            {
                reached = true;
                best = current;
                break;
            }
            float h = Heuristic(current, goal);
            if (h < bestH)
            {
                bestH = h;
                best = current;
            }
            int cx = current % width, cz = current / width;
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + stepX[k], nz = cz + stepZ[k];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                int next = nz * width + nx;
                if (closed[next] || !Passable(next, radius) || !Connected(current, next)) continue;
                bool diagonal = stepX[k] != 0 && stepZ[k] != 0;
                // A diagonal step needs both cells beside it to be wide enough for the radius,
                // which is stricter than the walkable test in CanMove.
                if (diagonal && (!Passable(cz * width + nx, radius) || !Passable(nz * width + cx, radius))) continue;
                // Climbing and descending both add their height difference: a diagonal over cells
                // of 0.5 with a rise of 0.2 costs about 0.707 + 0.2 = 0.907.
                float g = cost[current] + (diagonal ? cellSize * 1.41421356f : cellSize) + MathF.Abs(height[next] - height[current]);
                // At equal cost the parent found first is kept.
                if (seen[next] && g >= cost[next]) continue;
                seen[next] = true;
                cost[next] = g;
                parent[next] = current;
                open.Push(next, g + Heuristic(next, goal));
            }
        }
        var cells = new List<int>();
        // The parents lead from the end back to the start, whose parent is -1, so the list has to
        // be reversed.
        for (int c = best; c != -1; c = parent[c]) cells.Add(c);
        cells.Reverse();
        Vector3 end = reached ? target : CellCentre(best);
        corners.Add(start);
        Vector3 anchor = start;
        // Straightens the cell path: from the anchor it goes to the last cell in an unbroken run
        // of visible ones. If cells 1 to 4 are visible and 5 is not, 4 becomes a corner and the
        // search resumes at 5. Because furthest starts at i, the loop advances even when no cell
        // is visible.
        for (int i = 1; i < cells.Count;)
        {
            if (LineOfSight(anchor, end, radius)) break;
            int furthest = i;
            for (int j = i; j < cells.Count && LineOfSight(anchor, CellCentre(cells[j]), radius); j++) furthest = j;
            anchor = CellCentre(cells[furthest]);
            corners.Add(anchor);
            i = furthest + 1;
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
        return (corners, reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial);
    }

    /// <summary>
    /// The length of the shortest eight-way route on an open grid: offsets of 3 and 1 give 3 +
    /// 0.414 = 3.414. Height changes are left out, and they can only add to the real cost.
    /// </summary>
    private float Heuristic(int i, Vector3 goal)
    {
        Vector3 c = CellCentre(i);
        float dx = MathF.Abs(c.X - goal.X), dz = MathF.Abs(c.Z - goal.Z);
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    /// <summary>A binary min-heap; among equal keys it yields cells in the order the grid's heap does, so ties resolve alike.</summary>
    private sealed class Heap
    {
        private readonly List<(float Key, int Cell)> items = [];

        public int Count => items.Count;

        public void Push(int cell, float key)
        {
            items.Add((key, cell));
            int i = items.Count - 1;
            while (i > 0)
            {
                int up = (i - 1) >> 1;
                // Stopping at an equal key leaves the newer entry below the older one.
                if (items[up].Key <= key) break;
                items[i] = items[up];
                i = up;
            }
            items[i] = (key, cell);
        }

        public int Pop()
        {
            int result = items[0].Cell;
            var last = items[^1];
            items.RemoveAt(items.Count - 1);
            int count = items.Count, i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= count) break;
                // Only a strictly smaller right child is chosen, so the left one wins a tie. The
                // next test likewise stops at an equal key; both affect the order in which ties
                // are popped.
                if (child + 1 < count && items[child + 1].Key < items[child].Key) child++;
                if (items[child].Key >= last.Key) break;
                items[i] = items[child];
                i = child;
            }
            // After the only entry is removed the list is empty and there is no slot to fill.
            if (count > 0) items[i] = last;
            return result;
        }
    }
}
