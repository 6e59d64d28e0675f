namespace Deadwave.Engine;

/// <summary>How a force passed to <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons), applied over the next physics step; mass matters.</summary>
    Force,

    /// <summary>A continuous acceleration (m/s²), applied over the next physics step; mass is ignored.</summary>
    Acceleration,

    /// <summary>An instant impulse (N·s); mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity (m/s); mass is ignored.</summary>
    VelocityChange,
}
