namespace Deadwave.Game;

/// <summary>
/// A ring of bullet-hole objects made in advance: each placement moves the oldest hole to the new spot
/// instead of creating one. A slot that was never filled, or whose hole was destroyed, is filled from
/// <see cref="replacementBulletHole"/> when the ring reaches it. Weapons find pools by the object's name.
/// </summary>
public sealed class BulletHolePool : Behaviour
{
    /// <summary>The slots, used in ring order; a slot only refers to its hole, it does not own it.</summary>
    public List<SceneObject?> bulletHoles = [];

    /// <summary>Template copied into empty slots.</summary>
    public SceneObject? replacementBulletHole;

    /// <summary>The slot the next placement uses.</summary>
    public int currentIndex;

    protected override void Start() => EnsureReplacement();

    /// <summary>Puts the next hole of the ring at a world position and rotation, attached to what lies under it.</summary>
    public void PlaceBulletHole(Vector3 pos, Quaternion rot)
    {
        if (bulletHoles.Count == 0)
        {
            Log.Error($"The bullet hole pool {Name} has no slots; add at least one entry to its bulletHoles list.", this);
            return;
        }
        if (currentIndex < 0 || currentIndex >= bulletHoles.Count) currentIndex = 0;

        SceneObject? hole = bulletHoles[currentIndex];
        if (!hole.Exists())
        {
            hole = SceneObject.Instantiate(EnsureReplacement(), Transform.Position, Transform.Rotation);
            bulletHoles[currentIndex] = hole;
        }

        hole.Transform.SetParent(null, worldPositionStays: true);
        hole.Transform.Position = pos;
        hole.Transform.Rotation = rot;
        BulletHole marker = hole.GetComponent<BulletHole>() ?? hole.AddComponent<BulletHole>();
        marker.Refresh();

        currentIndex = (currentIndex + 1) % bulletHoles.Count;
    }

    /// <summary>The template for empty slots; a plain empty object stands in (with a warning) when none is set.</summary>
    private SceneObject EnsureReplacement()
    {
        if (replacementBulletHole.Exists()) return replacementBulletHole;
        Log.Warning("The Replacement Bullet Hole for " + Name + " is null.  Please set this variable in the inspector.", this);
        replacementBulletHole = new SceneObject("Replacement Bullet Hole");
        return replacementBulletHole;
    }
}
