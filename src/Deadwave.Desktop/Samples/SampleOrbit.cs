using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>Walks its object round a circle about a centre, facing the way it goes (the benchmark's moving crowd).</summary>
public sealed class SampleOrbit : Behaviour
{
    public Vector3 Center;
    public float Radius = 5f;
    public float DegreesPerSecond = 20f;
    public float Angle;

    protected override void Update()
    {
        Angle += DegreesPerSecond * Time.DeltaTime;
        float a = Angle * Mathf.Deg2Rad;
        Transform.Position = Center + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * Radius;
        Transform.Rotation = Quaternion.Euler(0f, Angle + 90f * MathF.Sign(DegreesPerSecond), 0f);
    }
}
