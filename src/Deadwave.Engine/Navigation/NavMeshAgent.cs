using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Moves its object over the scene's navigation grid toward a destination, every frame: A* over the grid,
/// corners smoothed by line of sight, steering with <see cref="Acceleration"/> (braking before the end),
/// turning toward its travel at <see cref="AngularSpeed"/>, and keeping apart from nearby agents. It stays on
/// passable cells: it slides along walls rather than cutting through them.
/// <para>
/// Enabling places the agent on the nearest walkable cell within <see cref="PlacementDistance"/>, or leaves it
/// off the mesh (<see cref="IsOnNavMesh"/> false) when there is none; disabling takes it off the mesh and drops
/// its path. Agents enabled before the scene's grid is baked are placed when the bake finishes. Paths are
/// computed at once, so <see cref="PathPending"/> is always false.
/// </para>
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>How far from the mesh an agent may be when it is placed (m).</summary>
    public const float PlacementDistance = 2f;

    private const float RepathInterval = 0.5f;

    /// <summary>Top speed (m/s).</summary>
    public float Speed = 3.5f;

    /// <summary>Largest change of velocity per second (m/s²), when speeding up, braking and turning.</summary>
    public float Acceleration = 8f;

    /// <summary>Fastest turn toward the travel direction (degrees per second).</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops this far from its destination (m).</summary>
    public float StoppingDistance;

    /// <summary>Keeps the agent this far from walls and other agents (m).</summary>
    public float Radius = 0.5f;

    public float Height = 2f;

    /// <summary>Height of the object's origin above the walking surface (m).</summary>
    public float BaseOffset;

    /// <summary>Slow down before the destination instead of overshooting it.</summary>
    public bool AutoBraking = true;

    public bool UpdatePosition = true;
    public bool UpdateRotation = true;

    // The path's corners are corners[0 .. cornerCount), in the agent's own array, reused by the next path. The corner it
    // heads for and the last one are also kept among the agent's other fields: a frame's step reads the array only when
    // the agent passes a corner or the path changes.
    private Vector3[] corners = new Vector3[8];
    private int cornerCount;
    private Vector3 nextCorner;
    private Vector3 lastCorner;
    // The navigation of the scene the agent was last updated in (an object may be moved to another scene).
    private NavigationService? service;
    private Scene? serviceScene;
    // The path's length beyond corner tailFrom (-1: to be measured again, after the corners changed).
    private int tailFrom = -1;
    private float tailLength;
    private int cornerIndex;
    private Vector3 destination;
    private bool hasPath;
    private bool isStopped;
    private bool onMesh;
    private int cell = -1;
    // Where the agent is in its scene's list of agents (see NavigationService.PrefetchAfter).
    internal int ServiceSlot = -1;
    private Vector3 velocity;
    private float repathTimer;
    private bool warnedOffMesh;
    private NavMeshPathStatus pathStatus = NavMeshPathStatus.PathInvalid;

    [Transient] public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>A stopped agent brakes to a halt and keeps its path until resumed; moving agents do not push it.</summary>
    [Transient] public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    [Transient] public bool HasPath => hasPath;

    [Transient] public bool PathPending => false;

    [Transient] public bool IsOnNavMesh => onMesh && IsActiveAndEnabled;

    [Transient] public NavMeshPathStatus PathStatus => pathStatus;

    [Transient] public Vector3 Velocity => velocity;

    /// <summary>The corners of the current path, from where the agent started it.</summary>
    [Transient] public Vector3[] PathCorners => corners.AsSpan(0, cornerCount).ToArray();

    /// <summary>Distance left along the path (0 without one).</summary>
    [Transient] public float RemainingDistance => Remaining(Transform.Position);

    /// <summary>Distance left along the path from <paramref name="p"/>: to the next corner, then along the rest of the path.</summary>
    private float Remaining(Vector3 p)
    {
        if (!hasPath || cornerIndex >= cornerCount) return 0f;
        // The length beyond the next corner changes only when the path or the next corner does.
        if (tailFrom != cornerIndex)
        {
            tailLength = 0f;
            for (int i = cornerIndex + 1; i < cornerCount; i++) tailLength += Vector3.Distance(corners[i - 1], corners[i]);
            tailFrom = cornerIndex;
        }
        return Flat(nextCorner - p).Length() + tailLength;
    }

    public void Stop() => isStopped = true;

    public void Resume() => isStopped = false;

    /// <summary>Computes a path to <paramref name="target"/> at once; false when the agent is not on the mesh or no path exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        // While the grid is baked on a worker the agent is not placed yet: it waits for the grid, which places it.
        if (!IsOnNavMesh && SceneObject.Scene is { } scene && NavigationService.For(scene).Baking) _ = Grid;
        if (!IsOnNavMesh)
        {
            if (!warnedOffMesh)
            {
                warnedOffMesh = true;
                Log.Warning($"NavMeshAgent on {SceneObject.Path}: SetDestination needs an agent that is placed on the navigation mesh.", this);
            }
            return false;
        }
        // A moving destination (a chased player) seen from the last bend of the path already followed: only the
        // last corner changes, and no search is needed. Seen from where the agent stands, the path is straight.
        NavGrid grid = Grid;
        if (hasPath && cornerCount >= 3 && cornerIndex < cornerCount - 1 && !grid.LineOfSight(Foot(), target, Radius) &&
            grid.LineOfSight(corners[cornerCount - 2], target, Radius) && grid.Sample(target, PlacementDistance, Radius, out Vector3 moved, out _))
        {
            corners[cornerCount - 1] = moved;
            lastCorner = moved;
            tailFrom = -1;
            pathStatus = NavMeshPathStatus.PathComplete;
            return true;
        }
        return ComputePath();
    }

    /// <summary>Drops the current path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        hasPath = false;
        cornerCount = 0;
        tailFrom = -1;
        cornerIndex = 0;
        pathStatus = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Puts the agent at the nearest walkable point near <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        velocity = Vector3.Zero;
        if (!IsActiveAndEnabled)
        {
            Transform.Position = position;
            return false;
        }
        return Place(position);
    }

    private NavGrid Grid => Service.EnsureGrid();

    private NavigationService Service
    {
        get
        {
            Scene scene = SceneObject.Scene ?? Runtime.ActiveScene;
            if (scene != serviceScene)
            {
                service = NavigationService.For(scene);
                serviceScene = scene;
            }
            return service!;
        }
    }

    /// <summary>Makes corner <paramref name="index"/> the one the agent heads for.</summary>
    private void HeadFor(int index)
    {
        cornerIndex = index;
        if (index < cornerCount) nextCorner = corners[index];
    }

    private bool ComputePath()
    {
        NavGrid grid = Grid;
        Vector3 start = Foot();
        if (!grid.Sample(destination, PlacementDistance, Radius, out Vector3 end, out int endCell))
        {
            ResetPath();
            pathStatus = NavMeshPathStatus.PathInvalid;
            return false;
        }
        int startCell = cell;
        if (startCell < 0 || !grid.Passable(startCell, Radius))
        {
            if (!grid.Sample(start, PlacementDistance, Radius, out start, out startCell))
            {
                ResetPath();
                return false;
            }
        }
        pathStatus = grid.FindPath(start, startCell, end, endCell, Radius, ref corners, out cornerCount);
        tailFrom = -1;
        if (cornerCount > 0) lastCorner = corners[cornerCount - 1];
        HeadFor(cornerCount > 1 ? 1 : 0);
        hasPath = cornerCount > 0;
        repathTimer = RepathInterval;
        return true;
    }

    protected override void OnEnable()
    {
        if (SceneObject.Scene is { } scene) NavigationService.For(scene).Register(this);
    }

    protected override void OnDisable()
    {
        onMesh = false;
        cell = -1;
        velocity = Vector3.Zero;
        ResetPath();
        if (SceneObject.Scene is { } scene) NavigationService.For(scene).Unregister(this);
    }

    /// <summary>Places the agent where it stands (a fresh bake or enabling).</summary>
    internal void PlaceAfterBake()
    {
        if (!IsActiveAndEnabled) return;
        Place(Foot());
        if (hasPath && onMesh) ComputePath();
    }

    private bool Place(Vector3 position)
    {
        NavGrid grid = Grid;
        if (!grid.Sample(position, PlacementDistance, Radius, out Vector3 snapped, out int index))
        {
            onMesh = false;
            cell = -1;
            return false;
        }
        onMesh = true;
        warnedOffMesh = false;
        cell = index;
        if (UpdatePosition) Transform.Position = snapped + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    /// <summary>The cell the agent stands in (-1 off the mesh).</summary>
    internal int CellIndex => cell;

    private Vector3 Foot() => Transform.Position - new Vector3(0f, BaseOffset, 0f);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!onMesh || dt <= 0f) return;
        NavigationService navigation = Service;
        NavGrid grid = navigation.EnsureGrid();
        navigation.PrefetchAfter(this);
        Vector3 pos = Foot();
        // Read while the transform's world values are fresh from reading the position: moving the agent first would
        // have them worked out again for a rotation that moving does not change.
        Quaternion rotation = Transform.Rotation;

        Vector3 push = SeparationFrom(navigation, pos);
        Vector3 desired = Vector3.Zero;
        if (hasPath && !isStopped) desired = FollowPath(grid, pos, dt, crowded: push != Vector3.Zero);
        desired += push * (2f * MathF.Max(Speed, 1f));

        Vector3 change = desired - velocity;
        float maxChange = MathF.Max(Acceleration, 0f) * dt;
        if (change.Length() > maxChange) change = Vector3.Normalize(change) * maxChange;
        velocity += change;
        if (velocity.LengthSquared() < 1e-8f) velocity = Vector3.Zero;

        Vector3 next = pos + velocity * dt;
        if (hasPath && !isStopped && cornerIndex == cornerCount - 1)
        {
            // Never overshoot the end of the path.
            Vector3 toEnd = Flat(lastCorner - pos);
            Vector3 step = Flat(velocity * dt);
            if (step.LengthSquared() >= toEnd.LengthSquared() && Vector3.Dot(step, toEnd) > 0f) next = new Vector3(lastCorner.X, pos.Y, lastCorner.Z);
        }
        next = Constrain(grid, pos, next);
        if (grid.CellOf(next, out int x, out int z)) cell = z * grid.Width + x;
        next.Y = grid.HeightAt(next, cell);
        if (UpdatePosition) Transform.Position = next + new Vector3(0f, BaseOffset, 0f);
        velocity = dt > 0f ? Flat(next - pos) / dt : Vector3.Zero;

        if (UpdateRotation && velocity.LengthSquared() > 0.01f)
        {
            Quaternion want = Quaternion.LookRotation(Flat(velocity), Vector3.UnitY);
            Transform.Rotation = Quaternion.RotateTowards(rotation, want, AngularSpeed * dt);
        }
    }

    private Vector3 FollowPath(NavGrid grid, Vector3 pos, float dt, bool crowded)
    {
        float reach = MathF.Max(0.1f, Speed * dt);
        while (cornerIndex < cornerCount - 1 && Flat(nextCorner - pos).Length() <= reach) HeadFor(cornerIndex + 1);
        float remaining = Remaining(pos);
        // Agents crowding one destination settle around it instead of pushing for the very spot.
        float arrival = MathF.Max(StoppingDistance, 0.01f) + (crowded ? Radius * 2f : 0f);
        if (remaining <= arrival)
        {
            // Arrived.
            if (cornerIndex == cornerCount - 1) ResetPath();
            return Vector3.Zero;
        }
        repathTimer -= dt;
        if (repathTimer <= 0f)
        {
            repathTimer = RepathInterval;
            if (!grid.LineOfSight(pos, nextCorner, Radius)) ComputePath();
            if (!hasPath) return Vector3.Zero;
        }
        Vector3 toCorner = Flat(nextCorner - pos);
        float distance = toCorner.Length();
        if (distance < 1e-5f) return Vector3.Zero;
        float speed = Speed;
        if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(0f, remaining - StoppingDistance)));
        return toCorner / distance * speed;
    }

    /// <summary>Sums the push away from each neighbour that the agent overlaps (the grid hands it those it touches).</summary>
    private struct Separation : AgentHash.INeighbourVisitor
    {
        public NavMeshAgent Self;
        public AgentHash Hash;
        public Vector3 Position;
        public Vector3 Push;

        public void Visit(in AgentHash.Neighbour other)
        {
            Vector3 away = new(Position.X - other.X, 0f, Position.Z - other.Z);
            float minimum = Self.Radius + other.Radius;
            float squared = away.LengthSquared();
            if (squared >= minimum * minimum) return;
            // Only a neighbour this close needs its agent: the agent itself (in the grid where it stood) pushes nothing.
            NavMeshAgent agent = Hash.AgentOf(other);
            if (agent == Self) return;
            // A stopped agent holds its place against moving ones (a zombie striking, a body on the ground): they keep
            // away from it. Stopped agents still move apart from each other.
            if (Self.isStopped && !other.Stopped) return;
            float d = MathF.Sqrt(squared);
            // Two agents on one spot: split them by identity so each goes its own way.
            Vector3 dir = d > 1e-4f ? away / d : (Self.GetHashCode() < agent.GetHashCode() ? Vector3.UnitX : -Vector3.UnitX);
            Push += dir * ((minimum - d) / minimum);
        }
    }

    /// <summary>The summed overlap (as fractions of the touching distance) with nearby agents, from the frame's agent grid.</summary>
    private Vector3 SeparationFrom(NavigationService navigation, Vector3 pos)
    {
        var separation = new Separation { Self = this, Hash = navigation.Hash, Position = pos };
        navigation.Hash.ForEachTouching(pos, Radius, ref separation);
        return separation.Push;
    }

    /// <summary>Keeps a move on passable cells, sliding along an axis when the direct move is blocked.</summary>
    private Vector3 Constrain(NavGrid grid, Vector3 from, Vector3 to)
    {
        if (grid.CanMove(from, to, Radius)) return to;
        var alongX = new Vector3(to.X, from.Y, from.Z);
        if (grid.CanMove(from, alongX, Radius)) return alongX;
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        if (grid.CanMove(from, alongZ, Radius)) return alongZ;
        return from;
    }
}
