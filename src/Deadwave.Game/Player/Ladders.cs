namespace Deadwave.Game;

/// <summary>
/// A ladder's trigger volume. Every physics step the player stays inside, it hands the player's
/// <see cref="playercontroller"/> the climb direction (bottom to top), the point of the ladder line at the
/// player's height, the direction facing the ladder (the volume's backward axis) and its rotation, and sets
/// its climbing flag; leaving the volume clears the flag.
/// </summary>
public sealed class Ladders : Behaviour
{
    /// <summary>The last stay was the player's.</summary>
    [Transient] public bool test;

    [Transient] public Quaternion myrotation = Quaternion.Identity;

    /// <summary>Unit vector from bottom to top.</summary>
    [Transient] public Vector3 direction;

    public Transform? ladderTop;
    public Transform? ladderBottom;
    [Transient] public Vector3 wantedLadderposition;
    [Transient] public float ControllerY;
    [Transient] public float lengthDiagonal;
    [Transient] public float lengthB;
    [Transient] public float wantedZ;
    [Transient] public float wantedX;
    [Transient] public Vector3 delta;

    /// <summary>Top and bottom are set and at different heights.</summary>
    private bool usable;

    protected override void Start()
    {
        myrotation = Transform.Rotation;
        if (!ladderTop.Exists() || !ladderBottom.Exists())
        {
            Log.Error($"Ladders on {SceneObject.Path}: ladderTop and ladderBottom must both be set; the ladder cannot be climbed.", this);
            return;
        }
        if (ladderTop.Position.Y == ladderBottom.Position.Y)
        {
            Log.Error($"Ladders on {SceneObject.Path}: ladderTop and ladderBottom are at the same height; the ladder cannot be climbed.", this);
            return;
        }
        direction = (ladderTop.Position - ladderBottom.Position).Normalized;
        usable = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player"))
        {
            test = false;
            return;
        }
        if (!usable) return;
        ControllerY = other.Transform.Position.Y;
        test = true;

        Vector3 top = ladderTop!.Position, bottom = ladderBottom!.Position;
        delta = top - bottom;
        lengthDiagonal = new Vector2(delta.X, delta.Z).Length();
        if (lengthDiagonal != 0f)
        {
            // Along a slanted ladder: how far out from the bottom the line is at the player's height.
            lengthB = lengthDiagonal * (ControllerY - bottom.Y) / (top.Y - bottom.Y);
            wantedZ = bottom.Z + (top.Z - bottom.Z) * lengthB / lengthDiagonal;
            wantedX = bottom.X + (top.X - bottom.X) * lengthB / lengthDiagonal;
        }
        else
        {
            wantedZ = bottom.Z;
            wantedX = bottom.X;
        }
        wantedLadderposition = new Vector3(wantedX, ControllerY, wantedZ);

        if (other.GetComponent<playercontroller>() is not { } player) return;
        player.climbdirection = direction;
        player.climbladder = true;
        player.ladderposition = wantedLadderposition;
        player.ladderforward = -Transform.Forward;
        player.ladderRotation = myrotation;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && other.GetComponent<playercontroller>() is { } player)
            player.climbladder = false;
        test = false;
    }
}
