namespace Deadwave.Game;

/// <summary>Turns its object steadily about its own z axis, in the negative sense, at <see cref="twist"/> degrees per second.</summary>
public sealed class Twist : Behaviour
{
    public float twist = 10f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, -twist * Time.DeltaTime), Space.Self);
}
