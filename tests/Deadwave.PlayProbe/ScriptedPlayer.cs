using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.PlayProbe;

/// <summary>
/// A player made of scripted input for the real level scenes: each frame it turns (by mouse motion, as a
/// player's hand would) toward the nearest living zombie it can see, fires while its aim is on it, and reloads
/// when the magazine runs dry. It never moves its feet. <see cref="Firing"/> off makes it stand and take it.
/// </summary>
public sealed class ScriptedPlayer(ScriptedInput keys)
{
    /// <summary>Degrees of turn per pixel of mouse motion (the default bindings' 0.1 per pixel times the motor's 1.5).</summary>
    private const float DegreesPerPixel = 0.15f;

    /// <summary>Fire when the aim is within this many degrees of the target.</summary>
    public float FireCone = 2.5f;

    /// <summary>Fraction of the remaining turn made each frame (a steady, human-like hand).</summary>
    public float TurnRate = 0.35f;

    public bool Firing = true;

    /// <summary>Fire only at zombies nearer than this (m): a player who waits for them to come close.</summary>
    public float FireRange = float.PositiveInfinity;

    /// <summary>The zombie aimed at last, if any.</summary>
    public AI? Target { get; private set; }

    /// <summary>Frames in which the trigger was held.</summary>
    public int FramesFiring { get; private set; }

    /// <summary>Reads the scene and sets the input for the next frame.</summary>
    public void Think()
    {
        PlayerMotor? motor = SceneObject.FindObjectOfType<PlayerMotor>();
        Camera? eye = Camera.Main;
        if (motor == null || eye == null || motor.Dead)
        {
            keys.Release(KeyCode.Mouse0);
            return;
        }
        Vector3 from = eye.Transform.Position;
        Target = Nearest(from);
        if (Target == null)
        {
            keys.Release(KeyCode.Mouse0);
            return;
        }
        Vector3 aimPoint = Target.Transform.Position + Vector3.UnitY * 1.25f;
        Vector3 to = aimPoint - from;
        float wantYaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float wantPitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        float yawError = Mathf.DeltaAngle(motor.Transform.EulerAngles.Y, wantYaw);
        float pitchError = wantPitch - motor.pitch;
        keys.MoveMouse(new Vector2(yawError * TurnRate / DegreesPerPixel, -pitchError * TurnRate / DegreesPerPixel));

        bool onTarget = MathF.Abs(yawError) < FireCone && MathF.Abs(pitchError) < FireCone && to.Length() < FireRange;
        if (Firing && onTarget)
        {
            keys.Hold(KeyCode.Mouse0);
            FramesFiring++;
        }
        else keys.Release(KeyCode.Mouse0);
    }

    /// <summary>The nearest zombie that is alive and in plain sight of the view.</summary>
    private static AI? Nearest(Vector3 from)
    {
        AI? best = null;
        float bestDistance = float.MaxValue;
        foreach (AI npc in SceneObject.FindObjectsOfType<AI>())
        {
            CharacterDamage? health = npc.GetComponent<CharacterDamage>();
            // Survivors on the player's side (faction 1) are not shot at.
            if (!npc.Enabled || npc.factionNum == 1 || health == null || health.hitPoints <= 0f) continue;
            Vector3 chest = npc.Transform.Position + Vector3.UnitY * 1.25f;
            float d = Vector3.Distance(from, chest);
            if (d >= bestDistance) continue;
            // Level geometry between the view and the zombie hides it.
            if (Physics.Linecast(from, chest, out RaycastHit hit, 1) && hit.Distance < d - 0.5f) continue;
            best = npc;
            bestDistance = d;
        }
        return best;
    }
}
