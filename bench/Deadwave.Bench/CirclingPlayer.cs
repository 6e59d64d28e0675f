using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>Moves the player around the arena's middle at a walking pace, facing along its way, so a crowd keeps chasing.</summary>
internal sealed class CirclingPlayer : Behaviour
{
    public float Radius = 30f;
    public float Speed = 4f;

    private float angle;

    protected override void Update()
    {
        angle += Speed / Radius * Time.DeltaTime;
        Transform.Position = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Radius;
        Transform.Rotation = Quaternion.Euler(0f, -angle * Mathf.Rad2Deg, 0f);
    }
}
