using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// A scripted player with a new player's limits, for the balance runs. It plays through the same input as a person
/// (mouse motion, W A S D, the fire button, R, G, Return), and knows only what a person would:
/// <list type="bullet">
/// <item>It notices a zombie when it comes into view (a cone of the screen's width, in line of sight, short of the
/// fog), when it is close enough to be heard, or when it bites; it reacts to it only after its reaction time
/// (about 250 ms).</item>
/// <item>Its hand turns the view at a bounded speed and settles on the target with a lag; its aim wanders by a
/// noise that grows with the target's speed across the view and with its distance, and it fires while the aim is
/// on the body.</item>
/// <item>It backs away from zombies that come close or crowd it, moves behind cover when spat at or badly hurt,
/// reloads when empty (and in a lull when the magazine is low), throws a grenade at a pack, and when nothing is
/// in sight for a while goes to look for the zombies that are left (as the markers show them).</item>
/// <item>In the first level it reads each tutorial hint for a few seconds before closing it.</item>
/// </list>
/// Its randomness (reaction times, aim noise, reading time) comes from its own seeded source, so a run is the same
/// for the same seed.
/// </summary>
internal sealed class HumanPlayer(ScriptedInput keys, int seed)
{
    /// <summary>Degrees of turn per pixel of mouse motion (the default bindings' 0.1 per pixel times the motor's 1.5).</summary>
    private const float DegreesPerPixel = 0.15f;

    private const float Perceive = 0.1f;
    private const float Decide = 0.2f;

    /// <summary>Seconds from a grenade's throw to its blast (the hand grenade's fuse).</summary>
    private const float Fuse = 2.5f;
    private const int SightMask = (1 << GameLayers.Level) | (1 << GameLayers.SightBlocker);

    /// <summary>Seconds from noticing a zombie to acting on it (spread evenly by <see cref="ReactionSpread"/> either way).</summary>
    public float ReactionSeconds = 0.25f;
    public float ReactionSpread = 0.06f;

    /// <summary>Seconds to decide on the next target after the last one fell or a worse one came.</summary>
    public float SwitchSeconds = 0.3f;

    /// <summary>The fastest turn of the view (degrees per second) and the share of the aim error the hand closes per second.</summary>
    public float MaxYawSpeed = 300f;
    public float MaxPitchSpeed = 160f;
    public float AimGain = 8f;

    /// <summary>Aim wander (degrees, one standard deviation): a base, more per degree per second the target crosses the view and per metre away; times <see cref="AimNoiseMoving"/> while walking.</summary>
    public float AimNoiseBase = 1.8f;
    public float AimNoisePerDegreePerSecond = 0.08f;
    public float AimNoisePerMetre = 0.05f;
    public float AimNoiseMoving = 1.5f;
    public float AimNoiseSeconds = 0.3f;

    /// <summary>It holds the trigger while the aim is within the body's half width plus this (degrees).</summary>
    public float TriggerSlack = 2.5f;

    public float ViewHalfAngle = 45f;
    public float SightRange = 45f;
    public float HearRange = 6f;
    public float FireRange = 40f;
    public float ScanSpeed = 70f;

    private readonly Random random = new(seed);
    private readonly Dictionary<AI, ZombieSighting> known = [];
    private readonly List<AI> gone = [];
    private ZombieSighting? target;
    private float targetSince;
    private Vector2 noise;
    private float nextLook;
    private float nextDecision;
    private float lastHealth = float.NaN;
    private float hurtAt = -100f;
    private float lastSeenAnything;
    private Vector3 moveDirection;
    private Vector3? coverSpot;
    private float coverUntil;
    private Vector3[] path = [];
    private int pathCorner;
    private float nextPlan;
    private float lastGrenade = -100f;
    private float lastReload = -100f;
    private int lastBullets = -1;
    private HitscanWeapon? lastGun;
    private Vector3? grenadeAt;
    private float grenadeAimSince;
    private int grenadeKeyFrames;
    private float tutorialReadUntil = -1f;
    private readonly NavMeshPath planned = new();

    /// <summary>The lowest health the player has had so far.</summary>
    public float LowestHealth { get; private set; } = float.MaxValue;

    /// <summary>Game time at which the tutorial's last hint was closed, or null while it shows (or never showed).</summary>
    public float? TutorialClosedAt { get; private set; }

    public int GrenadesThrown { get; private set; }

    /// <summary>Damage taken, by the kind of zombie that dealt it (the template's last word: Walker, Runner…).</summary>
    public Dictionary<string, float> DamageBy { get; } = [];

    /// <summary>Rounds fired, and of them those fired with the view's centre on a zombie.</summary>
    public int ShotsFired { get; private set; }
    public int ShotsOnTarget { get; private set; }

    /// <summary>Reads the scene and sets the input for the next frame.</summary>
    public void Think()
    {
        PlayerMotor? motor = SceneObject.FindObjectOfType<PlayerMotor>();
        PlayerAvatar? avatar = motor?.GetComponent<PlayerAvatar>();
        Camera? eye = Camera.Main;
        float now = Time.time;
        if (motor == null || avatar == null || eye == null || motor.Dead || Time.TimeScale <= 0f)
        {
            if (Tutorial(now)) return;
            keys.ReleaseAll();
            return;
        }
        if (Tutorial(now)) return;
        float dt = Time.DeltaTime;
        LowestHealth = Math.Min(LowestHealth, avatar.hitPoints);
        if (!float.IsNaN(lastHealth) && avatar.hitPoints < lastHealth)
        {
            hurtAt = now;
            string by = IndicatorDamage.instance?.otherTransform is { } attacker && attacker.Exists() ? KindOf(attacker.SceneObject) : "blast";
            DamageBy[by] = DamageBy.GetValueOrDefault(by) + (lastHealth - Math.Max(0f, avatar.hitPoints));
        }
        lastHealth = avatar.hitPoints;

        Vector3 from = eye.Transform.Position;
        Vector3 feet = motor.Transform.Position;
        if (now >= nextLook)
        {
            Look(from, motor.Transform.EulerAngles.Y, now);
            nextLook = now + Perceive;
        }
        ChooseTarget(from, now);
        if (now >= nextDecision)
        {
            Move(feet, avatar, now);
            ThinkOfGrenade(from, now);
            nextDecision = now + Decide;
        }
        Aim(motor, from, dt, now);
        Weapons(from, now);
        Walk(motor);
    }

    // ---------------------------------------------------------------- the first level's tutorial

    /// <summary>While a tutorial hint shows: read it for a few seconds, then press Return. True while it shows.</summary>
    private bool Tutorial(float now)
    {
        GamePlayTutorial? tutorial = SceneObject.FindObjectOfType<GamePlayTutorial>();
        if (tutorial == null || !tutorial.IsShown)
        {
            if (tutorialReadUntil >= 0f && TutorialClosedAt == null) TutorialClosedAt = now;
            return false;
        }
        keys.ReleaseAll();
        if (tutorialReadUntil < 0f || tutorialReadUntil < now - 1f) tutorialReadUntil = now + 3f + 3f * (float)random.NextDouble();
        if (now >= tutorialReadUntil)
        {
            keys.Tap(KeyCode.Return);
            tutorialReadUntil = now + 1.5f + 3f * (float)random.NextDouble();
        }
        return true;
    }

    // ---------------------------------------------------------------- perception

    private void Look(Vector3 from, float yaw, float now)
    {
        Vector3 facing = new(MathF.Sin(yaw * Mathf.Deg2Rad), 0f, MathF.Cos(yaw * Mathf.Deg2Rad));
        bool hurtLately = now - hurtAt < 0.5f;
        foreach (AI npc in SceneObject.FindObjectsOfType<AI>())
        {
            if (!IsLivingZombie(npc)) continue;
            Vector3 chest = Chest(npc);
            Vector3 to = chest - from;
            float d = to.Length();
            bool inSight = d <= SightRange && !Physics.Linecast(from, chest, SightMask);
            bool inView = inSight && Vector3.Dot(Vector3.Normalize(to.Horizontal), facing) >= MathF.Cos(ViewHalfAngle * Mathf.Deg2Rad);
            bool biting = hurtLately && (d < 3f || (inSight && d < 16f && IsSpitter(npc)));
            bool noticed = inView || d <= HearRange || biting;
            if (known.TryGetValue(npc, out ZombieSighting? seen))
            {
                seen.Update(npc.Transform.Position, Perceive);
                seen.Visible = inSight;
            }
            else if (noticed)
            {
                float reaction = ReactionSeconds + ReactionSpread * (2f * (float)random.NextDouble() - 1f);
                known[npc] = new ZombieSighting(npc, now + reaction, npc.Transform.Position) { Visible = inSight };
            }
            if (inView) lastSeenAnything = now;
        }
        gone.Clear();
        foreach (AI npc in known.Keys)
            if (!IsLivingZombie(npc)) gone.Add(npc);
        foreach (AI npc in gone) known.Remove(npc);
        if (target != null && !known.ContainsKey(target.Zombie)) target = null;
    }

    private static bool Ready(ZombieSighting s, float now) => now >= s.ReadyAt;

    private static bool IsLivingZombie(AI npc) =>
        npc.Exists() && npc.Enabled && npc.factionNum != 1 && npc.GetComponent<CharacterDamage>() is { hitPoints: > 0f };

    private static string KindOf(SceneObject zombie)
    {
        string name = zombie.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
        return name[(name.LastIndexOf(' ') + 1)..];
    }

    private static bool IsSpitter(AI npc) => npc.GetComponent<NPCAttack>() is { isMeleeAttack: false };

    private static Vector3 Chest(AI npc) => npc.Transform.Position + Vector3.UnitY * (npc.eyeHeight * 0.75f);

    /// <summary>The most pressing zombie it has reacted to: the soonest to reach it, spitters in range first; it keeps a target unless another is clearly worse.</summary>
    private void ChooseTarget(Vector3 from, float now)
    {
        ZombieSighting? best = null;
        float bestScore = float.MaxValue;
        foreach (ZombieSighting s in known.Values)
        {
            if (!Ready(s, now) || !s.Visible) continue;
            float score = Urgency(s, from);
            if (score < bestScore)
            {
                best = s;
                bestScore = score;
            }
        }
        if (best == null)
        {
            target = target is { Visible: true } ? target : null;
            return;
        }
        if (target != null && target != best && target.Visible && Urgency(target, from) < bestScore * 1.4f) return;
        if (target != best) targetSince = now;
        target = best;
    }

    private static float Urgency(ZombieSighting s, Vector3 from)
    {
        float d = Vector3.Distance(from, Chest(s.Zombie));
        float closing = Math.Max(1f, s.Zombie.runSpeed * 0.6f);
        float seconds = d / closing;
        if (IsSpitter(s.Zombie) && d < 16f) seconds *= 0.5f;
        return seconds;
    }

    // ---------------------------------------------------------------- aim and fire

    private void Aim(PlayerMotor motor, Vector3 from, float dt, float now)
    {
        float yaw = motor.Transform.EulerAngles.Y;
        float wantYaw, wantPitch;
        float omega = 0f, distance = 10f;
        if (grenadeAt is Vector3 spot)
        {
            Vector3 to = spot - from;
            wantYaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
            wantPitch = -GrenadePitch(to.Horizontal.Length());
        }
        else if (target != null)
        {
            Vector3 to = Chest(target.Zombie) - from;
            distance = Math.Max(0.5f, to.Length());
            wantYaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
            wantPitch = -MathF.Atan2(to.Y, to.Horizontal.Length()) * Mathf.Rad2Deg;
            Vector3 across = target.Velocity - Vector3.Dot(target.Velocity, to / distance) * (to / distance);
            omega = across.Length() / distance * Mathf.Rad2Deg;
        }
        else
        {
            // Nothing to shoot: look where the last bite came from, or toward the nearest zombie it knows, or sweep round.
            ZombieSighting? heard = known.Values.Where(s => Ready(s, now)).MinBy(s => Vector3.DistanceSquared(s.Position, from));
            if (heard != null)
            {
                Vector3 to = heard.Position - from;
                wantYaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
            }
            else wantYaw = yaw + ScanSpeed * dt * 4f;
            wantPitch = 0f;
        }
        // The hand: wanders by a slow noise, closes a share of the error each frame, never faster than a wrist turns.
        float sigma = (AimNoiseBase + AimNoisePerDegreePerSecond * omega + AimNoisePerMetre * distance) * (moveDirection == Vector3.Zero ? 1f : AimNoiseMoving);
        float decay = MathF.Exp(-dt / AimNoiseSeconds);
        float kick = sigma * MathF.Sqrt(1f - decay * decay);
        noise = new Vector2(noise.X * decay + kick * Gaussian(), noise.Y * decay + kick * Gaussian());
        float yawError = Mathf.DeltaAngle(yaw, wantYaw + noise.X);
        float pitchError = wantPitch + noise.Y - motor.pitch;
        float share = Math.Min(1f, AimGain * dt);
        float turnYaw = Math.Clamp(yawError * share, -MaxYawSpeed * dt, MaxYawSpeed * dt);
        float turnPitch = Math.Clamp(pitchError * share, -MaxPitchSpeed * dt, MaxPitchSpeed * dt);
        keys.MoveMouse(new Vector2(turnYaw / DegreesPerPixel, -turnPitch / DegreesPerPixel));
    }

    private void Weapons(Vector3 from, float now)
    {
        PlayerArsenal? arsenal = SceneObject.FindObjectOfType<PlayerArsenal>();
        HitscanWeapon? gun = arsenal?.currentWeapon?.GetComponent<HitscanWeapon>();
        Camera? eye = Camera.Main;
        bool fire = false;
        CountShots(gun, eye);
        if (gun != null && eye != null && target != null && grenadeAt == null && !gun.reloading && now - targetSince > SwitchSeconds)
        {
            Vector3 chest = Chest(target.Zombie);
            float d = Vector3.Distance(from, chest);
            float off = Vector3.Angle(eye.Transform.Forward, chest - from);
            float onBody = MathF.Atan2(0.28f, d) * Mathf.Rad2Deg + TriggerSlack;
            fire = target.Visible && d <= FireRange && off <= onBody && (gun.bulletsLeft > 0 || gun.weapon!.ammo > 0);
        }
        if (fire) keys.Hold(KeyCode.Mouse0);
        else keys.Release(KeyCode.Mouse0);

        if (gun != null && !gun.reloading && gun.weapon!.ammo > 0 && now - lastReload > 0.5f)
        {
            bool empty = gun.bulletsLeft == 0;
            bool lull = target == null && gun.bulletsLeft < gun.magazineSize / 2 && !known.Values.Any(s => Vector3.Distance(s.Position, from) < 15f);
            if (empty || lull)
            {
                keys.Tap(KeyCode.R);
                lastReload = now;
            }
        }

        // The grenade: aim at the pack, then press G for a few frames.
        if (grenadeAt is Vector3 spot && eye != null)
        {
            Vector3 to = spot - from;
            float yawOff = MathF.Abs(Mathf.DeltaAngle(eye.Transform.EulerAngles.Y, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg));
            if (grenadeKeyFrames == 0 && (yawOff < 4f || now - grenadeAimSince > 0.8f)) grenadeKeyFrames = 6;
        }
        if (grenadeKeyFrames > 0)
        {
            keys.Hold(KeyCode.G);
            if (--grenadeKeyFrames == 0)
            {
                keys.Release(KeyCode.G);
                grenadeAt = null;
                GrenadesThrown++;
            }
        }
    }

    /// <summary>Counts the rounds the gun used since the last frame, and whether the view's centre was on a zombie as they left.</summary>
    private void CountShots(HitscanWeapon? gun, Camera? eye)
    {
        if (gun != lastGun) lastBullets = -1;
        lastGun = gun;
        if (gun == null || eye == null) return;
        int used = lastBullets - gun.bulletsLeft;
        lastBullets = gun.bulletsLeft;
        if (used <= 0) return;
        ShotsFired += used;
        if (Physics.Raycast(eye.Transform.Position, eye.Transform.Forward, out RaycastHit hit, FireRange + 10f, GameLayers.PlayerShotMask)
            && hit.Collider.SceneObject.Layer == GameLayers.Npc) ShotsOnTarget += used;
    }

    private float Gaussian()
    {
        double u = 1.0 - random.NextDouble(), v = random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    // ---------------------------------------------------------------- grenades

    /// <summary>
    /// A pack of three or more it has reacted to, in sight and 12–24 m off: a grenade at where the pack will be when
    /// the fuse runs out, unless the pack would be on top of the player by then (a blast hurts the thrower too).
    /// </summary>
    private void ThinkOfGrenade(Vector3 from, float now)
    {
        if (grenadeAt != null || grenadeKeyFrames > 0 || now - lastGrenade < 4f) return;
        if (GameManager.instance is not { GrenadesLeft: > 0 }) return;
        ZombieSighting[] seen = [.. known.Values.Where(s => Ready(s, now) && s.Visible)];
        Vector3 best = default;
        int most = 0;
        foreach (ZombieSighting s in seen)
        {
            float d = Vector3.Distance(from.Horizontal, s.Position.Horizontal);
            if (d < 12f || d > 24f) continue;
            Vector3 centre = Vector3.Zero;
            int count = 0;
            foreach (ZombieSighting other in seen)
            {
                if (Vector3.Distance(other.Position, s.Position) > 3.5f) continue;
                centre += other.Position + other.Velocity * Fuse;
                count++;
            }
            centre /= Math.Max(1, count);
            if (count > most && Vector3.Distance(centre.Horizontal, from.Horizontal) > 8f)
            {
                most = count;
                best = centre;
            }
        }
        if (most < 3) return;
        grenadeAt = best;
        grenadeAimSince = now;
        lastGrenade = now;
    }

    /// <summary>The upward tilt (degrees) that lands a throw — 14 m/s along the view and 3 m/s up — a little short of <paramref name="distance"/>, so it rolls on to the pack.</summary>
    private static float GrenadePitch(float distance)
    {
        float wanted = distance * 0.85f;
        float bestAngle = 0f, bestMiss = float.MaxValue;
        for (float angle = -20f; angle <= 45f; angle += 1f)
        {
            float a = angle * Mathf.Deg2Rad;
            float vx = 14f * MathF.Cos(a), vy = 14f * MathF.Sin(a) + 3f, g = 9.81f, h = 1.6f;
            float t = (vy + MathF.Sqrt(vy * vy + 2f * g * h)) / g;
            float miss = MathF.Abs(vx * t - wanted);
            if (miss < bestMiss)
            {
                bestMiss = miss;
                bestAngle = angle;
            }
        }
        return bestAngle;
    }

    // ---------------------------------------------------------------- feet

    private void Move(Vector3 feet, PlayerAvatar avatar, float now)
    {
        moveDirection = Vector3.Zero;
        ZombieSighting[] near = [.. known.Values.Where(s => Ready(s, now) && !IsSpitter(s.Zombie) && Vector3.Distance(s.Position.Horizontal, feet.Horizontal) < 9f)];
        bool crowded = near.Any(s => Vector3.Distance(s.Position.Horizontal, feet.Horizontal) < 4f) || near.Length >= 3;
        if (crowded)
        {
            coverSpot = null;
            Vector3 away = Vector3.Zero;
            foreach (ZombieSighting s in near)
            {
                Vector3 off = (feet - s.Position).Horizontal;
                float d = Math.Max(0.5f, off.Length());
                away += off / (d * d);
            }
            moveDirection = BestFreeDirection(feet, away);
            return;
        }
        bool spatAt = known.Values.Any(s => Ready(s, now) && s.Visible && IsSpitter(s.Zombie) && Vector3.Distance(s.Position, feet) < 16f);
        bool hurt = avatar.hitPoints < 40f && known.Count > 0;
        if ((spatAt || hurt) && (coverSpot == null || now > coverUntil))
        {
            coverSpot = FindCover(feet, now);
            coverUntil = now + 1.5f;
        }
        if (!spatAt && !hurt) coverSpot = null;
        if (coverSpot is Vector3 spot)
        {
            Vector3 to = (spot - feet).Horizontal;
            if (to.Length() > 0.6f) moveDirection = Vector3.Normalize(to);
            return;
        }
        // Nothing in sight for a while and zombies left: go and look for them, by the streets.
        if (now - lastSeenAnything > 6f && now - hurtAt > 6f) Seek(feet, now);
        else path = [];
    }

    private void Seek(Vector3 feet, float now)
    {
        if (now >= nextPlan)
        {
            nextPlan = now + 2f;
            AI? nearest = SceneObject.FindObjectsOfType<AI>().Where(IsLivingZombie).MinBy(a => Vector3.DistanceSquared(a.Transform.Position, feet));
            path = nearest != null && NavMesh.CalculatePath(feet, nearest.Transform.Position, NavMesh.AllAreas, planned) ? planned.Corners : [];
            pathCorner = 1;
        }
        while (pathCorner < path.Length && Vector3.Distance(path[pathCorner].Horizontal, feet.Horizontal) < 1f) pathCorner++;
        if (pathCorner < path.Length) moveDirection = Vector3.Normalize((path[pathCorner] - feet).Horizontal);
    }

    /// <summary>Of sixteen ways round, the free one that goes most nearly along <paramref name="wish"/>.</summary>
    private static Vector3 BestFreeDirection(Vector3 feet, Vector3 wish)
    {
        if (wish.LengthSquared() < 1e-6f) return Vector3.Zero;
        wish = Vector3.Normalize(wish);
        Vector3 best = Vector3.Zero;
        float bestScore = -0.3f;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float score = Vector3.Dot(dir, wish);
            if (score <= bestScore || !Free(feet, dir, 1.5f)) continue;
            best = dir;
            bestScore = score;
        }
        return best;
    }

    private static bool Free(Vector3 feet, Vector3 dir, float distance) =>
        !Physics.SphereCast(feet + Vector3.UnitY * 0.9f, 0.3f, dir, out _, distance, SightMask)
        && NavMesh.SamplePosition(feet + dir * distance, out NavMeshHit hit, 0.6f) && MathF.Abs(hit.Position.Y - feet.Y) < 0.6f;

    /// <summary>A spot within 10 m, reached in a straight line, hidden from the most zombies it knows and away from the near ones.</summary>
    private Vector3? FindCover(Vector3 feet, float now)
    {
        ZombieSighting[] threats = [.. known.Values.Where(s => Ready(s, now))];
        if (threats.Length == 0) return null;
        Vector3? best = null;
        float bestScore = Score(feet);
        foreach (float r in (float[])[3f, 5.5f, 8.5f])
        {
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.PI / 6f;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                if (!Free(feet, dir, r)) continue;
                Vector3 spot = feet + dir * r;
                float score = Score(spot) + 0.15f * r;
                if (score < bestScore)
                {
                    best = spot;
                    bestScore = score;
                }
            }
        }
        return best;

        float Score(Vector3 spot)
        {
            float s = 0f;
            foreach (ZombieSighting t in threats)
            {
                Vector3 head = spot + Vector3.UnitY * 1.5f;
                if (!Physics.Linecast(Chest(t.Zombie), head, SightMask)) s += IsSpitter(t.Zombie) ? 3f : 1f;
                float d = Vector3.Distance(spot.Horizontal, t.Position.Horizontal);
                if (d < 6f) s += (6f - d) * 0.5f;
            }
            return s;
        }
    }

    /// <summary>Turns the wished world direction into W A S D relative to where the body faces.</summary>
    private void Walk(PlayerMotor motor)
    {
        Vector3 forward = motor.Transform.Forward.Horizontal, right = motor.Transform.Right.Horizontal;
        float f = Vector3.Dot(moveDirection, forward), r = Vector3.Dot(moveDirection, right);
        Set(KeyCode.W, f > 0.38f);
        Set(KeyCode.S, f < -0.38f);
        Set(KeyCode.D, r > 0.38f);
        Set(KeyCode.A, r < -0.38f);
    }

    private void Set(KeyCode key, bool down)
    {
        if (down) keys.Hold(key);
        else keys.Release(key);
    }
}
