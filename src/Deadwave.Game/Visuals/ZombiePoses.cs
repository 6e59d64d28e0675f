namespace Deadwave.Game;

/// <summary>
/// The zombie's poses as plain functions of time or cycle phase. Sign conventions (left-handed, +Z
/// forward): a positive pitch (x) leans the upper body forward but swings a hanging limb backward, so
/// limbs use <see cref="Swing"/> (positive = forward) and knees bend with a positive pitch.
/// </summary>
public static class ZombiePoses
{
    /// <summary>Pitch for a hanging limb: positive degrees swing it forward.</summary>
    private static float Swing(float forwardDegrees) => -forwardDegrees;

    private static float Wave(float phase) => MathF.Sin(phase * MathF.Tau);

    /// <summary>The arms: reaching forward (reach 1) or hanging and swinging (reach 0), swung by <paramref name="swing"/> degrees.</summary>
    private static void Arms(ZombiePose p, float reach, float swing, float elbow, float spread = 8f)
    {
        float forward = Mathf.Lerp(0f, 80f, reach);
        p.Set(ZombieBone.LeftUpperArm, Swing(forward + swing), 0f, -spread);
        p.Set(ZombieBone.RightUpperArm, Swing(forward - swing), 0f, spread);
        p.Set(ZombieBone.LeftForearm, Swing(elbow + Mathf.Lerp(0f, 5f, reach)));
        p.Set(ZombieBone.RightForearm, Swing(elbow + Mathf.Lerp(0f, 5f, reach)));
        p.Set(ZombieBone.LeftHand, Swing(10f));
        p.Set(ZombieBone.RightHand, Swing(10f));
    }

    /// <summary>Standing and swaying: weight shifting, a lolling head, slow breathing.</summary>
    public static ZombiePose Idle(float time, BodyShape shape, ZombiePose? into = null)
    {
        ZombiePose p = into ?? new ZombiePose();
        float sway = MathF.Sin(time * 0.9f);
        p.HipsOffset = new Vector3(0.02f * sway, -0.01f + 0.005f * MathF.Sin(time * 1.7f), 0f) * shape.Scale;
        p.Set(ZombieBone.Hips, 0f, 4f * MathF.Sin(time * 0.4f), 2f * sway);
        p.Set(ZombieBone.Spine, shape.Hunch * 0.5f + 1.5f * MathF.Sin(time * 1.3f), 0f, -3f * sway);
        p.Set(ZombieBone.Chest, shape.Hunch * 0.5f, 0f, -1f * sway);
        p.Set(ZombieBone.Neck, 5f, 0f, 0f);
        p.Set(ZombieBone.Head, 5f + 6f * MathF.Sin(time * 0.6f + 1f), 10f * MathF.Sin(time * 0.35f), 12f * MathF.Sin(time * 0.5f));
        Arms(p, shape.ArmReach * 0.7f, 4f * MathF.Sin(time * 1.1f), 20f);
        p.Set(ZombieBone.LeftShoulder, 0f, 0f, -3f * sway);
        p.Set(ZombieBone.RightShoulder, 0f, 0f, -3f * sway);
        // Knees soft, feet flat.
        p.Set(ZombieBone.LeftThigh, Swing(4f), 0f, -2f * sway);
        p.Set(ZombieBone.RightThigh, Swing(2f), 0f, -2f * sway);
        p.Set(ZombieBone.LeftShin, 6f);
        p.Set(ZombieBone.RightShin, 4f);
        p.Set(ZombieBone.LeftFoot, -2f);
        p.Set(ZombieBone.RightFoot, -2f);
        return p;
    }

    /// <summary>
    /// A locomotion cycle at <paramref name="phase"/> (0..1, one full stride: left and right step).
    /// <paramref name="run"/> 0 is the shambling walk, 1 the run: longer strides, higher knees, more lean.
    /// </summary>
    public static ZombiePose Gait(float phase, float run, BodyShape shape, ZombiePose? into = null)
    {
        ZombiePose p = into ?? new ZombiePose();
        float stride = Mathf.Lerp(24f, 42f, run);
        float s = Wave(phase);
        float c = MathF.Cos(phase * MathF.Tau);
        // Left leg swings forward while s > 0; the knee bends during the swing, the foot stays level.
        float leftKnee = Mathf.Lerp(12f, 20f, run) + Mathf.Lerp(30f, 80f, run) * MathF.Max(0f, c);
        float rightKnee = Mathf.Lerp(12f, 20f, run) + Mathf.Lerp(30f, 80f, run) * MathF.Max(0f, -c);
        p.Set(ZombieBone.LeftThigh, Swing(stride * s + 5f));
        p.Set(ZombieBone.RightThigh, Swing(-stride * s + 5f));
        p.Set(ZombieBone.LeftShin, leftKnee);
        p.Set(ZombieBone.RightShin, rightKnee);
        p.Set(ZombieBone.LeftFoot, -0.4f * leftKnee + 0.3f * stride * s);
        p.Set(ZombieBone.RightFoot, -0.4f * rightKnee - 0.3f * stride * s);

        float bob = Mathf.Lerp(0.025f, 0.05f, run);
        p.HipsOffset = new Vector3(0.015f * s, -bob * 0.5f * (1f - MathF.Cos(phase * 2f * MathF.Tau)) - Mathf.Lerp(0.02f, 0.06f, run), 0f) * shape.Scale;
        float lean = shape.Hunch + Mathf.Lerp(2f, 14f, run);
        p.Set(ZombieBone.Hips, 3f, 8f * s, 4f * s);
        p.Set(ZombieBone.Spine, lean * 0.6f, -6f * s, -3f * s);
        p.Set(ZombieBone.Chest, lean * 0.4f, -6f * s, -2f * s);
        p.Set(ZombieBone.Neck, -lean * 0.3f, 0f, 0f);
        p.Set(ZombieBone.Head, -lean * 0.2f + 4f * MathF.Sin(phase * 2f * MathF.Tau), 6f * s, 8f * MathF.Sin(phase * MathF.Tau + 0.6f));
        // Arms swing against the legs; reaching arms only flail a little.
        float armSwing = Mathf.Lerp(Mathf.Lerp(25f, 50f, run), 8f, shape.ArmReach) * s;
        Arms(p, shape.ArmReach * (1f - 0.4f * run), armSwing, Mathf.Lerp(Mathf.Lerp(25f, 80f, run), 15f, shape.ArmReach), 6f);
        return p;
    }

    public static ZombiePose Walk(float phase, BodyShape shape, ZombiePose? into = null) => Gait(phase, 0f, shape, into);

    public static ZombiePose Run(float phase, BodyShape shape, ZombiePose? into = null) => Gait(phase, 1f, shape, into);

    /// <summary>
    /// One attack swing at <paramref name="t"/> (0..1 of the swing): both arms wind up over the head,
    /// slam down and forward with the body lunging, then recover to the ready pose.
    /// </summary>
    public static ZombiePose Attack(float t, BodyShape shape, ZombiePose? into = null)
    {
        ZombiePose p = into ?? new ZombiePose();
        t = Mathf.Clamp01(t);
        // Key values: ready (0), wound up (0.35), struck (0.55), ready again (1).
        float Key(float ready, float up, float strike) =>
            t < 0.35f ? Mathf.Lerp(ready, up, Ease(t / 0.35f))
            : t < 0.55f ? Mathf.Lerp(up, strike, Ease((t - 0.35f) / 0.2f))
            : Mathf.Lerp(strike, ready, Ease((t - 0.55f) / 0.45f));
        float arm = Key(70f, 160f, 40f);
        float elbow = Key(15f, 40f, 5f);
        float lean = Key(shape.Hunch, -8f, shape.Hunch + 25f);
        p.Set(ZombieBone.LeftUpperArm, Swing(arm), 0f, -10f);
        p.Set(ZombieBone.RightUpperArm, Swing(arm), 0f, 10f);
        p.Set(ZombieBone.LeftForearm, Swing(elbow));
        p.Set(ZombieBone.RightForearm, Swing(elbow));
        p.Set(ZombieBone.LeftHand, Swing(Key(10f, -20f, 30f)));
        p.Set(ZombieBone.RightHand, Swing(Key(10f, -20f, 30f)));
        p.Set(ZombieBone.Hips, Key(0f, -4f, 6f));
        p.Set(ZombieBone.Spine, lean * 0.6f);
        p.Set(ZombieBone.Chest, lean * 0.4f);
        p.Set(ZombieBone.Head, Key(0f, -15f, 5f));
        // Lunge: the back leg pushes, the front knee bends.
        float lunge = Key(0f, -0.3f, 1f);
        p.Set(ZombieBone.LeftThigh, Swing(10f + 15f * lunge));
        p.Set(ZombieBone.RightThigh, Swing(-8f - 10f * lunge));
        p.Set(ZombieBone.LeftShin, 10f + 20f * lunge);
        p.Set(ZombieBone.RightShin, 8f);
        p.Set(ZombieBone.LeftFoot, -0.5f * (10f + 20f * lunge) + 0.5f * (10f + 15f * lunge));
        p.HipsOffset = new Vector3(0f, -0.03f - 0.04f * MathF.Max(0f, lunge), 0.08f * lunge) * shape.Scale;
        return p;
    }

    /// <summary>How long the fall of <see cref="Death"/> takes; the body stays down after it.</summary>
    public const float DeathSeconds = 1.1f;

    /// <summary>
    /// Dying, <paramref name="seconds"/> after death: the knees buckle, then the body pitches forward
    /// about the feet like a falling plank and lands face down, arms flung out, head to one side.
    /// From <see cref="DeathSeconds"/> on the pose no longer changes.
    /// </summary>
    public static ZombiePose Death(float seconds, BodyShape shape, ZombiePose? into = null)
    {
        ZombiePose p = into ?? new ZombiePose();
        float buckle = Ease(Mathf.Clamp01(seconds / 0.3f)) * (1f - Ease(Mathf.Clamp01((seconds - 0.5f) / 0.5f)));
        float fallT = Mathf.Clamp01((seconds - 0.25f) / (DeathSeconds - 0.25f));
        // Falling accelerates like a toppling body.
        float fall = fallT * fallT;
        float pitch = 90f * fall;
        float hip = shape.HipHeight - 0.3f * buckle * shape.Scale;
        float rad = pitch * Mathf.Deg2Rad;
        // Lying down the hips rest at half the body's thickness above the ground.
        float restHeight = (shape.TorsoDepth + shape.Belly) * 0.5f * shape.Scale;
        float y = MathF.Max(restHeight, hip * MathF.Cos(rad)) - shape.HipHeight;
        float z = hip * MathF.Sin(rad);
        p.HipsOffset = new Vector3(0f, y, z);
        p.Set(ZombieBone.Hips, pitch);
        p.Set(ZombieBone.Spine, 10f * buckle);
        p.Set(ZombieBone.Chest, 5f * buckle);
        p.Set(ZombieBone.Neck, -10f * fall);
        p.Set(ZombieBone.Head, -15f * fall, 70f * fall, 0f);
        p.Set(ZombieBone.LeftThigh, Swing(40f * buckle + 4f * fall), 0f, -6f * fall);
        p.Set(ZombieBone.RightThigh, Swing(30f * buckle + 2f * fall), 0f, 8f * fall);
        p.Set(ZombieBone.LeftShin, 80f * buckle + 15f * fall);
        p.Set(ZombieBone.RightShin, 70f * buckle + 5f * fall);
        p.Set(ZombieBone.LeftFoot, 20f * fall);
        p.Set(ZombieBone.RightFoot, 25f * fall);
        // Arms thrown up and out as the body hits the ground.
        p.Set(ZombieBone.LeftUpperArm, Swing(Mathf.Lerp(40f, 150f, fall)), 0f, -Mathf.Lerp(10f, 50f, fall));
        p.Set(ZombieBone.RightUpperArm, Swing(Mathf.Lerp(40f, 120f, fall)), 0f, Mathf.Lerp(10f, 35f, fall));
        p.Set(ZombieBone.LeftForearm, Swing(20f + 30f * fall));
        p.Set(ZombieBone.RightForearm, Swing(20f + 50f * fall));
        return p;
    }

    /// <summary>
    /// The hit flinch as a change laid over any pose, at <paramref name="t"/> (0..1 of the flinch): the
    /// torso snaps back and the head jerks, then both recover.
    /// </summary>
    public static void AddFlinch(ZombiePose pose, float t, float strength = 1f)
    {
        if (t <= 0f || t >= 1f) return;
        float k = MathF.Sin(MathF.PI * MathF.Sqrt(t)) * strength;
        pose[ZombieBone.Spine] *= Quaternion.Euler(-14f * k, 0f, 4f * k);
        pose[ZombieBone.Chest] *= Quaternion.Euler(-10f * k, 0f, 0f);
        pose[ZombieBone.Head] *= Quaternion.Euler(-20f * k, 8f * k, 0f);
        pose[ZombieBone.LeftUpperArm] *= Quaternion.Euler(0f, 0f, -15f * k);
        pose[ZombieBone.RightUpperArm] *= Quaternion.Euler(0f, 0f, 15f * k);
        pose.HipsOffset += new Vector3(0f, -0.02f * k, -0.05f * k);
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
