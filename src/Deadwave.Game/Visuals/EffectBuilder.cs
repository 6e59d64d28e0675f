/*
 * Assembles an effect in code from a look value and a pose, with numbers written into a switch
 * instead of loaded from a file. Build makes an inactive root, poses it, lets Fill hang the
 * emitters and lights under it, adds the ProceduralEffect, and activates the root last. Fill picks
 * the case for the look and gives each emitter or light a child object of its own, through the
 * helpers Child, Emitter and FadingLight. The class keeps no state between calls, so a call yields
 * a new set of objects. What matters is the order: configuration and placement come first,
 * activation last.
 */
namespace Deadwave.Game;

/// <summary>
/// Builds the particle effects: blood spurt, dust puff, sparks, muzzle flash, explosion (flash light,
/// fireball, smoke, debris sparks) and the looping flame stream. Each is an object whose emitters play on
/// creation; one-shot effects remove themselves when their particles are gone. Effects spray along the
/// object's forward axis (+Z): point it along the surface normal or the muzzle.
/// </summary>
public static class EffectBuilder
{
    /// <summary>
    /// Creates the effect as an object named after it at a place (in the parent's space when given), with a
    /// <see cref="ProceduralEffect"/> that removes it when done. It starts playing once placed, so the first
    /// burst leaves from where the effect is.
    /// </summary>
    public static SceneObject Build(EffectLook look, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new SceneObject(look.ToString());
        root.SetActive(false);
        // Attached before the pose is written, so position and rotation count in the parent's
        // space; without a parent they are the world pose.
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        Fill(root, look);
        // Effect is assigned while the root is still inactive, so the component already knows its
        // look when activation wakes it.
        root.AddComponent<ProceduralEffect>().Effect = look;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// With a parent the effect sits exactly at the parent's origin and faces its way; without one
    /// it sits at the world origin.
    /// </summary>
    public static SceneObject Build(EffectLook look, Transform? parent = null) => Build(look, Vector3.Zero, Quaternion.Identity, parent);

    /// <summary>Adds the effect's emitters and lights to an object, as children (so one finishing never removes another).</summary>
    internal static void Fill(SceneObject root, EffectLook look)
    {
        // There is no default case: a look without a case gets no emitters or lights, and nothing
        // reports it. A new EffectLook member therefore needs a case here.
        switch (look)
        {
            case EffectLook.BloodSpurt:
                Emitter(Child(root, "Particles"), e =>
                {
                    e.Burst = 24; e.Lifetime = 0.5f; e.LifetimeRandom = 0.2f; e.Speed = 2.6f; e.SpeedRandom = 1.4f; e.ConeAngle = 35f;
                    e.StartSize = 0.05f; e.EndSize = 0.015f; e.StartColor = new Color(0.5f, 0.02f, 0.02f); e.EndColor = new Color(0.25f, 0f, 0f, 0f);
                    // Gravity makes the drops arc: over the base lifetime of 0.5 s it alone pulls
                    // them down by 0.5 × 9.81 × 0.5² ≈ 1.2 units.
                    e.Acceleration = new Vector3(0f, -9.81f, 0f);
                });
                Emitter(Child(root, "Mist"), e =>
                {
                    e.Burst = 6; e.Lifetime = 0.35f; e.Speed = 0.6f; e.ConeAngle = 50f; e.StartSize = 0.12f; e.EndSize = 0.3f;
                    // Zero acceleration is written out because a setting left alone keeps the
                    // emitter's own default, as the acceleration of the dust puff's Grit does.
                    e.StartColor = new Color(0.4f, 0.02f, 0.02f, 0.6f); e.EndColor = new Color(0.3f, 0f, 0f, 0f); e.Acceleration = Vector3.Zero; e.Damping = 0.2f;
                });
                break;
            case EffectLook.DustPuff:
                Emitter(Child(root, "Particles"), e =>
                {
                    e.Burst = 10; e.Lifetime = 0.9f; e.LifetimeRandom = 0.3f; e.Speed = 1.2f; e.SpeedRandom = 0.6f; e.ConeAngle = 40f;
                    e.StartSize = 0.08f; e.EndSize = 0.45f; e.StartColor = new Color(0.55f, 0.5f, 0.42f, 0.7f); e.EndColor = new Color(0.5f, 0.47f, 0.4f, 0f);
                    // The slight upward acceleration and the growing size let the dust hang and
                    // spread while its alpha runs from 0.7 to 0.
                    e.Acceleration = new Vector3(0f, 0.3f, 0f); e.Damping = 0.1f;
                });
                Emitter(Child(root, "Grit"), e =>
                {
                    e.Burst = 12; e.Lifetime = 0.45f; e.Speed = 3f; e.SpeedRandom = 1.5f; e.ConeAngle = 30f; e.StartSize = 0.02f; e.EndSize = 0.015f;
                    e.StartColor = new Color(0.35f, 0.3f, 0.24f); e.EndColor = new Color(0.3f, 0.26f, 0.2f, 0f);
                });
                break;
            case EffectLook.Sparks:
                Emitter(Child(root, "Particles"), e =>
                {
                    e.Burst = 22; e.Lifetime = 0.35f; e.LifetimeRandom = 0.2f; e.Speed = 6f; e.SpeedRandom = 3f; e.ConeAngle = 55f;
                    e.StartSize = 0.025f; e.EndSize = 0.005f; e.StartColor = new Color(1f, 0.9f, 0.55f); e.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
                    // Additive blending can only brighten what lies behind, which suits sparks and
                    // fire; the blood, dust and smoke emitters leave it unset because they must be
                    // able to darken.
                    e.Additive = true; e.Acceleration = new Vector3(0f, -9.81f, 0f);
                });
                FadingLight(root, new Color(1f, 0.75f, 0.4f), 0.8f, 3f, 0.08f);
                break;
            case EffectLook.MuzzleFlash:
                Emitter(Child(root, "Particles"), e =>
                {
                    e.Burst = 8; e.Lifetime = 0.05f; e.LifetimeRandom = 0.02f; e.Speed = 2.5f; e.SpeedRandom = 1f; e.ConeAngle = 12f;
                    e.StartSize = 0.09f; e.EndSize = 0.03f; e.StartColor = new Color(1f, 0.9f, 0.6f); e.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
                    e.Additive = true; e.Acceleration = Vector3.Zero;
                });
                Emitter(Child(root, "Smoke"), e =>
                {
                    // The smoke's 0.6 s far outlasts the flash at 0.05 s and the light at 0.06 s,
                    // so it decides how long the whole effect stays around.
                    e.Burst = 3; e.Lifetime = 0.6f; e.Speed = 0.5f; e.ConeAngle = 20f; e.StartSize = 0.04f; e.EndSize = 0.2f;
                    e.StartColor = new Color(0.6f, 0.6f, 0.6f, 0.35f); e.EndColor = new Color(0.5f, 0.5f, 0.5f, 0f);
                    e.Acceleration = new Vector3(0f, 0.4f, 0f); e.Damping = 0.1f;
                });
                FadingLight(root, new Color(1f, 0.8f, 0.5f), 1.5f, 4f, 0.06f);
                break;
            case EffectLook.Explosion:
                Emitter(Child(root, "Particles"), e =>
                {
                    e.Shape = EmitterShape.Sphere; e.Burst = 40; e.Lifetime = 0.55f; e.LifetimeRandom = 0.2f; e.Speed = 5f; e.SpeedRandom = 2f;
                    e.Radius = 0.3f; e.StartSize = 0.5f; e.EndSize = 1.3f; e.StartColor = new Color(0.85f, 0.5f, 0.16f);
                    e.EndColor = new Color(0.5f, 0.12f, 0.01f, 0f); e.Additive = true; e.Acceleration = new Vector3(0f, 2f, 0f); e.Damping = 0.05f;
                    e.MaxParticles = 60;
                });
                Emitter(Child(root, "Smoke"), e =>
                {
                    // A burst of 24 plus 20 per second over 0.6 s makes about 36 puffs, well under
                    // the cap of 80. The last ones start near 0.6 s and live about 2.6 s, so the
                    // explosion lasts roughly 3.2 s.
                    e.Shape = EmitterShape.Sphere; e.Burst = 24; e.Rate = 20f; e.Duration = 0.6f; e.Lifetime = 2.6f; e.LifetimeRandom = 0.6f;
                    e.Speed = 2f; e.SpeedRandom = 1f; e.Radius = 0.5f; e.StartSize = 0.8f; e.EndSize = 3f;
                    e.StartColor = new Color(0.2f, 0.18f, 0.16f, 0.8f); e.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f);
                    e.Acceleration = new Vector3(0f, 1.2f, 0f); e.Damping = 0.3f; e.MaxParticles = 80;
                });
                Emitter(Child(root, "Debris"), e =>
                {
                    e.Shape = EmitterShape.Sphere; e.Burst = 30; e.Lifetime = 1.2f; e.LifetimeRandom = 0.4f; e.Speed = 9f; e.SpeedRandom = 4f;
                    e.StartSize = 0.04f; e.EndSize = 0.02f; e.StartColor = new Color(1f, 0.7f, 0.3f); e.EndColor = new Color(0.5f, 0.2f, 0.05f, 0f);
                    e.Additive = true; e.Acceleration = new Vector3(0f, -9.81f, 0f);
                });
                // At 0.9 s the light outlives the fireball's base 0.55 s but is gone long before
                // the smoke.
                FadingLight(root, new Color(1f, 0.65f, 0.3f), 6f, 18f, 0.9f);
                break;
            case EffectLook.FlameStream:
                Emitter(Child(root, "Particles"), e =>
                {
                    // At 90 per second and 0.5 s each, about 45 particles are alive at once, and
                    // about 59 if all lived 0.65 s. Raising Rate or Lifetime means checking the
                    // product against MaxParticles.
                    e.Loop = true; e.Burst = 0; e.Rate = 90f; e.Duration = 1f; e.Lifetime = 0.5f; e.LifetimeRandom = 0.15f;
                    e.Speed = 9f; e.SpeedRandom = 2f; e.ConeAngle = 7f; e.StartSize = 0.08f; e.EndSize = 0.7f;
                    e.StartColor = new Color(1f, 0.9f, 0.55f); e.EndColor = new Color(0.9f, 0.2f, 0.02f, 0f);
                    e.Additive = true; e.Acceleration = new Vector3(0f, 2.5f, 0f); e.Damping = 0.4f; e.MaxParticles = 80;
                });
                Emitter(Child(root, "Smoke"), e =>
                {
                    e.Loop = true; e.Burst = 0; e.Rate = 20f; e.Duration = 1f; e.Lifetime = 1.1f; e.Speed = 6f; e.ConeAngle = 10f;
                    e.StartSize = 0.3f; e.EndSize = 1.2f; e.StartColor = new Color(0.15f, 0.13f, 0.12f, 0f);
                    e.EndColor = new Color(0.25f, 0.25f, 0.25f, 0f); e.Acceleration = new Vector3(0f, 1.5f, 0f); e.Damping = 0.3f;
                });
                // The stream loops, so its light is a plain one without LightFade and burns
                // steadily. It sits 1.5 units ahead, inside the flames, which would cover 9 × 0.5
                // = 4.5 units if undamped.
                var glow = Child(root, "Glow");
                glow.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
                var light = glow.AddComponent<Light>();
                light.Color = new Color(1f, 0.55f, 0.2f);
                light.Intensity = 1.8f;
                light.Range = 7f;
                break;
        }
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        var child = new SceneObject(name);
        // Keeping the local pose leaves the child aligned with the root, so its +Z is the effect's
        // spray direction.
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        return child;
    }

    // The emitter is set up before it wakes: woken at once (the effect's object active), it would play its first burst
    // with the defaults.
    private static void Emitter(SceneObject obj, Action<ParticleEmitter> configure)
    {
        // The flag is remembered, not assumed to be true, so an object handed over inactive is
        // left inactive.
        bool active = obj.ActiveSelf;
        obj.SetActive(false);
        var e = obj.AddComponent<ParticleEmitter>();
        // Set before configure runs, so a burst-only effect need not mention Rate, while the
        // looping ones and the explosion's smoke override it.
        e.Rate = 0f;
        configure(e);
        obj.SetActive(active);
    }

    private static void FadingLight(SceneObject root, Color color, float intensity, float range, float seconds)
    {
        SceneObject obj = Child(root, "Flash Light");
        var light = obj.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        // The light has its colour, intensity and range before LightFade joins it, so the fade
        // meets finished values.
        obj.AddComponent<LightFade>().Duration = seconds;
    }
}
