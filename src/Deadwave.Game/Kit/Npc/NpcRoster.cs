namespace Deadwave.Game;

/// <summary>
/// The scene's registry of NPC brains (on the object named "NPC Manager"): every brain joins it before its
/// first frame, and a dying NPC leaves it. It picks targets for NPCs that see nothing (the closest hostile NPC,
/// or the player) and sends following friendly NPCs to a place.
/// <para>
/// Target choice runs on a spatial index: one uniform grid of cells per faction over the ground plane, refreshed
/// at the first query of every frame (and after any registration change). A query visits the cells of the hostile
/// factions in rings around the asking NPC, nearest ring first, and stops as soon as no farther cell can hold a
/// nearer NPC, so its cost depends on the NPCs near it, not on how many are registered. Distances are measured on
/// the NPCs' current positions. Removed, inactive, disabled and dead NPCs are never offered.
/// </para>
/// </summary>
public sealed class NpcRoster : Behaviour
{
    /// <summary>The name of the scene object that carries the roster; brains look it up by this name.</summary>
    public const string ObjectName = "NPC Manager";

    /// <summary>Side of one cell of the index (m).</summary>
    public float cellSize = 8f;

    private readonly List<AI> npcs = [];
    private readonly Dictionary<int, FactionGrid> grids = [];
    private long indexedFrame = -1;
    private bool indexDirty = true;

    /// <summary>The registered brains, in the order they joined.</summary>
    [Transient] public IReadOnlyList<AI> Npcs => npcs;

    /// <summary>Adds a brain (once).</summary>
    public void Register(AI npc)
    {
        if (npc == null || npcs.Contains(npc)) return;
        npcs.Add(npc);
        indexDirty = true;
    }

    /// <summary>Removes a brain; it is never offered as a target again.</summary>
    public void Unregister(AI npc)
    {
        if (npcs.Remove(npc)) indexDirty = true;
    }

    /// <summary>Makes the next query rebuild the index (a brain changed its faction).</summary>
    public void Refresh() => indexDirty = true;

    /// <summary>Whether an NPC of <paramref name="faction"/> is hostile to NPCs of <paramref name="other"/>.</summary>
    public static bool IsHostile(int faction, int other) => faction switch
    {
        1 => other is 2 or 3,
        2 => other is 1 or 3,
        3 => other != 3,
        _ => false,
    };

    /// <summary>Every faction but the player's side (1) is hostile to the player.</summary>
    public static bool IsHostileToPlayer(int faction) => faction != 1;

    /// <summary>
    /// Picks a target for <paramref name="npc"/> standing at <paramref name="position"/>: the nearest NPC of a hostile
    /// faction closer than <paramref name="range"/>, unless the player wins — always for a hunter, otherwise when the
    /// NPC's faction is hostile to the player and the player is nearer than both the winning NPC and the player range
    /// (the range, shortened by the sneak factor while a player who has not been heard crouches or lies prone).
    /// Sets the brain's target fields and returns the chosen target; with no choice nothing changes and null is returned.
    /// </summary>
    public Transform? FindClosestTarget(SceneObject npcObject, AI npc, Vector3 position, float range, int faction)
    {
        EnsureIndex();
        AI? winner = null;
        float winnerDistance = range;
        foreach ((int gridFaction, FactionGrid grid) in grids)
        {
            if (grid.Count == 0 || !IsHostile(faction, gridFaction)) continue;
            grid.FindNearest(npcObject, npc, position, faction, ref winner, ref winnerDistance);
        }

        if (npc.playerTransform.Exists() && npc.PlayerMotorComponent is { } motor && motor.capsule.Exists())
        {
            float playerRange = range;
            if (!npc.heardPlayer)
            {
                if (motor.prone) playerRange *= npc.sneakRangeMod * 0.75f;
                else if (motor.crouched) playerRange *= npc.sneakRangeMod;
            }
            float playerDistance = Vector3.Distance(position, npc.playerTransform.Position);
            if (npc.huntPlayer || (IsHostileToPlayer(faction) && playerDistance < playerRange && playerDistance < winnerDistance))
            {
                npc.TargetPlayer();
                npc.TargetAIComponent = null;
                return npc.target;
            }
        }

        if (winner == null) return null;
        npc.TargetAIComponent = winner;
        npc.targetEyeHeight = winner.eyeHeight;
        npc.target = winner.Transform;
        npc.lastVisibleTargetPosition = winner.Transform.Position + winner.Transform.Up * winner.eyeHeight;
        return npc.target;
    }

    /// <summary>Sends every NPC that follows the player, except those leading the player, running to <paramref name="position"/>.</summary>
    public void MoveFollowersTo(Vector3 position)
    {
        foreach (AI npc in npcs.ToArray())
            if (IsOffered(npc) && npc.followPlayer && !npc.leadPlayer) npc.GoToPosition(position, true);
    }

    /// <summary>A registered brain that may be chosen: it exists, runs, and is not dead.</summary>
    internal static bool IsOffered(AI npc) =>
        npc.Exists() && npc.IsActiveAndEnabled && !(npc.CharacterDamageComponent.Exists() && npc.CharacterDamageComponent.hitPoints <= 0f);

    private void EnsureIndex()
    {
        if (!indexDirty && indexedFrame == Time.FrameCount) return;
        indexDirty = false;
        indexedFrame = Time.FrameCount;
        foreach (FactionGrid grid in grids.Values) grid.Clear();
        float size = MathF.Max(cellSize, 0.5f);
        foreach (AI npc in npcs)
        {
            if (!IsOffered(npc)) continue;
            if (!grids.TryGetValue(npc.factionNum, out FactionGrid? grid))
            {
                grid = new FactionGrid();
                grids[npc.factionNum] = grid;
            }
            grid.Add(npc, size);
        }
    }

    /// <summary>The NPCs of one faction, bucketed by ground cell, with the bounds of the occupied cells.</summary>
    private sealed class FactionGrid
    {
        private readonly Dictionary<long, int> heads = [];
        private AI[] entries = new AI[16];
        private int[] next = new int[16];
        private float size = 8f;
        private int minX, maxX, minZ, maxZ;

        public int Count { get; private set; }

        public void Clear()
        {
            heads.Clear();
            Array.Clear(entries, 0, Count);
            Count = 0;
        }

        public void Add(AI npc, float cell)
        {
            size = cell;
            Vector3 p = npc.Transform.Position;
            int x = CellOf(p.X), z = CellOf(p.Z);
            if (Count == entries.Length)
            {
                Array.Resize(ref entries, Count * 2);
                Array.Resize(ref next, Count * 2);
            }
            if (Count == 0)
            {
                minX = maxX = x;
                minZ = maxZ = z;
            }
            else
            {
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minZ = Math.Min(minZ, z);
                maxZ = Math.Max(maxZ, z);
            }
            long key = Pack(x, z);
            entries[Count] = npc;
            next[Count] = heads.TryGetValue(key, out int head) ? head : -1;
            heads[key] = Count;
            Count++;
        }

        /// <summary>Visits rings of cells around the position until no farther ring can beat <paramref name="bestDistance"/>.</summary>
        public void FindNearest(SceneObject npcObject, AI self, Vector3 position, int faction,
            ref AI? best, ref float bestDistance)
        {
            int cx = CellOf(position.X), cz = CellOf(position.Z);
            int lastRing = Math.Max(Math.Max(Math.Abs(cx - minX), Math.Abs(cx - maxX)), Math.Max(Math.Abs(cz - minZ), Math.Abs(cz - maxZ)));
            for (int ring = 0; ring <= lastRing; ring++)
            {
                // Every cell of this ring is at least (ring - 1) cells away on the ground, and a 3D distance is never shorter.
                if (ring > 0 && (ring - 1) * size >= bestDistance) return;
                int x0 = cx - ring, x1 = cx + ring, z0 = cz - ring, z1 = cz + ring;
                bool row0 = z0 >= minZ && z0 <= maxZ, row1 = ring > 0 && z1 >= minZ && z1 <= maxZ;
                bool col0 = x0 >= minX && x0 <= maxX, col1 = ring > 0 && x1 >= minX && x1 <= maxX;
                for (int x = Math.Max(x0, minX); x <= Math.Min(x1, maxX); x++)
                {
                    if (row0) Visit(Pack(x, z0), npcObject, self, position, faction, ref best, ref bestDistance);
                    if (row1) Visit(Pack(x, z1), npcObject, self, position, faction, ref best, ref bestDistance);
                }
                for (int z = Math.Max(z0 + 1, minZ); z <= Math.Min(z1 - 1, maxZ); z++)
                {
                    if (col0) Visit(Pack(x0, z), npcObject, self, position, faction, ref best, ref bestDistance);
                    if (col1) Visit(Pack(x1, z), npcObject, self, position, faction, ref best, ref bestDistance);
                }
            }
        }

        private void Visit(long key, SceneObject npcObject, AI self, Vector3 position, int faction, ref AI? best, ref float bestDistance)
        {
            if (!heads.TryGetValue(key, out int i)) return;
            for (; i >= 0; i = next[i])
            {
                AI other = entries[i];
                if (other == self || other.SceneObject == npcObject) continue;
                // The index is a frame old at most: test what may have changed since.
                if (!IsOffered(other) || !IsHostile(faction, other.factionNum)) continue;
                float d = Vector3.Distance(position, other.Transform.Position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = other;
                }
            }
        }

        private int CellOf(float v) => (int)MathF.Floor(v / size);

        private static long Pack(int x, int z) => ((long)x << 32) ^ (uint)z;
    }
}
