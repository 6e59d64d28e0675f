namespace Deadwave.Game;

/// <summary>
/// Proportions of a humanoid body in metres (before <see cref="Scale"/>), and how it carries itself.
/// The kinds differ here: the brute is 1.4 times the size, the runner thin, the spitter has a belly.
/// </summary>
public sealed record BodyShape
{
    public float Scale = 1f;
    public float Thigh = 0.45f;
    public float Shin = 0.45f;
    public float Ankle = 0.05f;
    public float HipWidth = 0.2f;
    public float Spine = 0.22f;
    public float Chest = 0.3f;
    public float TorsoWidth = 0.38f;
    public float TorsoDepth = 0.21f;
    public float Belly;
    public float ShoulderWidth = 0.22f;
    public float UpperArm = 0.3f;
    public float Forearm = 0.27f;
    public float Limb = 0.1f;
    public float Head = 0.23f;

    /// <summary>0: short or no sleeves (bare arms); 1: sleeves to the elbow; 2: long sleeves.</summary>
    public int Sleeves = 2;

    /// <summary>How far the arms reach forward when walking (1: the classic outstretched shamble, 0: swinging).</summary>
    public float ArmReach = 1f;

    /// <summary>Forward lean of the upper body in degrees.</summary>
    public float Hunch = 10f;

    /// <summary>Height of the hip joint above the feet, after scaling.</summary>
    public float HipHeight => (Ankle + Shin + Thigh + 0.03f) * Scale;

    public static BodyShape For(ZombieLook look) => look switch
    {
        ZombieLook.Runner => new BodyShape { Limb = 0.075f, TorsoWidth = 0.32f, TorsoDepth = 0.17f, Thigh = 0.47f, Shin = 0.47f, Sleeves = 0, ArmReach = 0f, Hunch = 14f },
        ZombieLook.Brute => new BodyShape { Scale = 1.4f, Limb = 0.13f, TorsoWidth = 0.46f, TorsoDepth = 0.26f, ShoulderWidth = 0.26f, Head = 0.22f, Sleeves = 0, ArmReach = 0.35f, Hunch = 16f },
        ZombieLook.Spitter => new BodyShape { Limb = 0.11f, TorsoWidth = 0.42f, TorsoDepth = 0.25f, Belly = 0.2f, Sleeves = 0, ArmReach = 0.8f, Hunch = 6f },
        ZombieLook.Hunter => new BodyShape { Limb = 0.09f, TorsoWidth = 0.36f, Sleeves = 2, ArmReach = 0f, Hunch = 28f },
        ZombieLook.Survivor => new BodyShape { Limb = 0.095f, TorsoWidth = 0.4f, Sleeves = 2, ArmReach = 0f, Hunch = 2f },
        _ => new BodyShape { Sleeves = 1 },
    };
}
