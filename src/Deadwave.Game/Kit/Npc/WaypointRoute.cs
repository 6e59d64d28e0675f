namespace Deadwave.Game;

/// <summary>
/// An ordered list of waypoint transforms that NPCs patrol back and forth. A route whose list is left empty
/// takes its direct children, in order, the first time it is read.
/// </summary>
public sealed class WaypointRoute : Behaviour
{
    /// <summary>The waypoints in walking order; an empty entry makes an NPC that heads for it stand watch.</summary>
    public List<Transform?> waypoints = [];

    private bool childrenTaken;

    /// <summary>The waypoints, filled from the children when none are set.</summary>
    [Transient]
    public IReadOnlyList<Transform?> Waypoints
    {
        get
        {
            if (waypoints.Count == 0 && !childrenTaken)
            {
                childrenTaken = true;
                foreach (Transform child in Transform.Children) waypoints.Add(child);
            }
            return waypoints;
        }
    }

    /// <summary>The position of a waypoint in the route, counted from 0, or -1.</summary>
    public int IndexOf(Transform waypoint)
    {
        IReadOnlyList<Transform?> list = Waypoints;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == waypoint) return i;
        return -1;
    }
}
