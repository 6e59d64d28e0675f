using System.Numerics;

namespace Deadwave.Engine;

public enum EmitterShape
{
    Point,
    Sphere,
    Cone,
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    public readonly float Life01 => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A simple particle system simulated on the CPU in game time: a burst at start and/or a steady rate,
/// particles that fly, fall, shrink and fade. The host draws them as camera-facing squares.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private static readonly List<ParticleEmitter> Registry = [];
    private Particle[] particles = [];
    private int count;
    private float emitAccumulator;
    private float playTime;
    private bool playing;

    public bool PlayOnAwake = true;
    public bool Loop;

    /// <summary>How long one cycle emits, in seconds.</summary>
    public float Duration = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float Rate;

    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst = 10;

    public int MaxParticles = 200;
    public float Lifetime = 0.6f;
    public float LifetimeRandom = 0.3f;
    public float Speed = 3f;
    public float SpeedRandom = 1f;
    public float StartSize = 0.08f;
    public float EndSize = 0.02f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Acceleration in world space (gravity, rising smoke).</summary>
    public Vector3 Acceleration = new(0f, -9.81f, 0f);

    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float Damping = 1f;

    public EmitterShape Shape = EmitterShape.Cone;

    /// <summary>Half angle of the cone around the object's forward axis, degrees.</summary>
    public float ConeAngle = 25f;

    public float Radius;

    /// <summary>Additive particles glow (sparks, muzzle flashes); otherwise they blend.</summary>
    public bool Additive;

    /// <summary>Destroy the object once a non-looping emitter has finished and every particle died.</summary>
    public bool DestroyWhenDone;

    public static IReadOnlyList<ParticleEmitter> All => Registry;

    internal static void Reset() => Registry.Clear();

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    [Transient] public int ParticleCount => count;
    [Transient] public bool IsPlaying => playing;
    [Transient] public bool IsAlive => playing || count > 0;

    public void Play()
    {
        playing = true;
        playTime = 0f;
        emitAccumulator = 0f;
        if (Burst > 0) Emit(Burst);
    }

    public void Stop() => playing = false;

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        if (particles.Length < MaxParticles) Array.Resize(ref particles, MaxParticles);
        for (int i = 0; i < n && count < MaxParticles; i++) particles[count++] = NewParticle();
    }

    private Particle NewParticle()
    {
        Vector3 direction = Shape switch
        {
            EmitterShape.Sphere => Rng.InsideUnitSphere.Normalized,
            EmitterShape.Cone => ConeDirection(),
            _ => Transform.Forward,
        };
        if (direction == Vector3.Zero) direction = Transform.Forward;
        Vector3 start = Transform.Position + (Radius > 0f ? Rng.InsideUnitSphere * Radius : Vector3.Zero);
        return new Particle
        {
            Position = start,
            Velocity = direction * MathF.Max(0f, Speed + Rng.Range(-SpeedRandom, SpeedRandom)),
            Lifetime = MathF.Max(0.01f, Lifetime + Rng.Range(-LifetimeRandom, LifetimeRandom)),
        };
    }

    private Vector3 ConeDirection()
    {
        float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * Mathf.Deg2Rad);
        Vector2 disc = Rng.InsideUnitCircle * spread;
        return Transform.TransformDirection(new Vector3(disc.X, disc.Y, 1f)).Normalized;
    }

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);
    public float SizeAt(in Particle p) => Mathf.Lerp(StartSize, EndSize, p.Life01);

    protected override void OnEnable()
    {
        Registry.Add(this);
        if (PlayOnAwake && !playing && count == 0) Play();
    }

    protected override void OnDisable() => Registry.Remove(this);

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (playing)
        {
            playTime += dt;
            if (Rate > 0f)
            {
                emitAccumulator += Rate * dt;
                int n = (int)emitAccumulator;
                emitAccumulator -= n;
                Emit(n);
            }
            if (playTime >= Duration)
            {
                if (Loop)
                {
                    playTime = 0f;
                    if (Burst > 0) Emit(Burst);
                }
                else
                {
                    playing = false;
                }
            }
        }
        float keep = Damping >= 1f ? 1f : MathF.Pow(Math.Max(Damping, 0f), dt);
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity = p.Velocity * keep + Acceleration * dt;
            p.Position += p.Velocity * dt;
        }
        if (DestroyWhenDone && !playing && count == 0) SceneObject.Destroy(SceneObject);
    }
}
