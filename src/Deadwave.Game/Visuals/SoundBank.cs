namespace Deadwave.Game;

/// <summary>
/// Every sound of the game, synthesised on first use and kept: <see cref="Get"/> returns the same clip
/// for a name every time. Clips are mono float PCM at 44.1 kHz, peak-normalised to a level chosen per
/// sound (so a footstep sits under a shot), never clipping; looping clips join seamlessly. The names are
/// listed in Visuals/README.md.
/// </summary>
public static class SoundBank
{
    private sealed record Entry(Func<float[]> Make, float Peak, bool Loop);

    private static readonly Dictionary<string, Entry> Recipes = BuildRecipes();
    private static readonly Dictionary<string, Lazy<AudioClip>> Made = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Every clip name, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Keys.ToList();

    public static bool Contains(string name) => Recipes.ContainsKey(name);

    /// <summary>Whether the clip is made to play looped (beam, flame, footsteps, climbing).</summary>
    public static bool IsLoop(string name) => Recipes.TryGetValue(name, out Entry? e) && e.Loop;

    /// <summary>The clip of that name, made on first use; null for a name the bank does not have.</summary>
    /// <remarks>Different clips can be made on several threads at once (see <see cref="Visuals.PrepareInBackground"/>); a clip
    /// asked for while another thread makes it is waited for, never made twice.</remarks>
    public static AudioClip? Get(string name)
    {
        Lazy<AudioClip>? clip;
        lock (Gate)
        {
            if (!Made.TryGetValue(name, out clip))
            {
                if (!Recipes.TryGetValue(name, out Entry? entry)) return null;
                clip = new Lazy<AudioClip>(() => new AudioClip(name, Samples(name, GeneratedAssetCache.Disk, writeBehind: true), SampleRate));
                Made[name] = clip;
            }
        }
        return clip.Value;
    }

    /// <summary>A freshly synthesised copy of the samples (for export and checks), not the cached clip.</summary>
    internal static float[] Synthesize(string name) => Samples(name, cache: null);

    /// <summary>The finished samples of a clip, read back from <paramref name="cache"/> when an earlier run made them with the same recipe.</summary>
    internal static float[] Samples(string name, AssetDiskCache? cache, bool writeBehind = false)
    {
        Entry entry = Recipes[name];
        string inputs = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"peak={entry.Peak:R};loop={entry.Loop}");
        return GeneratedAssetCache.Samples(cache, name, inputs, () => Finish(entry.Make(), entry.Peak, entry.Loop), SampleRate, writeBehind);
    }

    private const int SampleRate = 44100;

    private static float[] Finish(float[] samples, float peak, bool loop)
    {
        if (loop)
        {
            // A loop keeps its ends as they are: only a constant offset is removed, which keeps the joint seamless.
            float mean = 0f;
            foreach (float v in samples) mean += v;
            mean /= samples.Length;
            for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
        }
        else
        {
            Synth.RemoveDc(samples);
            Synth.FadeEdges(samples);
        }
        Synth.Normalize(samples, peak);
        return samples;
    }

    private static Dictionary<string, Entry> BuildRecipes()
    {
        var r = new Dictionary<string, Entry>(StringComparer.Ordinal);
        void One(string name, Func<float[]> make, float peak) => r[name] = new Entry(make, peak, false);
        void Looped(string name, Func<float[]> make, float peak) => r[name] = new Entry(make, peak, true);

        One("mp5_shot", () => WeaponSounds.Shot(WeaponSounds.Mp5, "mp5_shot"), 0.9f);
        One("ak47_shot", () => WeaponSounds.Shot(WeaponSounds.Ak47, "ak47_shot"), 0.95f);
        One("shotgun_shot", () => WeaponSounds.Shot(WeaponSounds.Shotgun, "shotgun_shot", pump: true), 0.97f);
        One("m4_shot", () => WeaponSounds.Shot(WeaponSounds.M4, "m4_shot"), 0.92f);
        One("scarl_shot", () => WeaponSounds.Shot(WeaponSounds.ScarL, "scarl_shot"), 0.95f);
        One("rail_charge", WeaponSounds.RailCharge, 0.75f);
        One("rail_shot", WeaponSounds.RailShot, 0.97f);
        One("crossbow_shot", WeaponSounds.Crossbow, 0.8f);
        Looped("beam_hum", WeaponSounds.BeamHum, 0.75f);
        Looped("flame_loop", WeaponSounds.Flame, 0.8f);
        One("reload", WeaponSounds.Reload, 0.7f);
        One("dry_fire", WeaponSounds.DryFire, 0.6f);
        One("knife_swing", WeaponSounds.KnifeSwing, 0.7f);
        One("knife_hit", WeaponSounds.KnifeHit, 0.85f);
        One("grenade_throw", WeaponSounds.GrenadeThrow, 0.7f);

        One("grenade_blast", () => WorldSounds.Explosion("grenade_blast", 0.2f, 0.3f), 0.98f);
        One("explosion_barrel", () => WorldSounds.Explosion("explosion_barrel", 1f, 0f), 0.98f);
        One("explosion_mine", () => WorldSounds.Explosion("explosion_mine", 0.3f, 0.8f), 0.98f);
        One("impact_dirt", WorldSounds.ImpactDirt, 0.7f);
        One("impact_metal", WorldSounds.ImpactMetal, 0.7f);
        One("impact_flesh", WorldSounds.ImpactFlesh, 0.75f);

        foreach (ZombieLook look in Enum.GetValues<ZombieLook>())
        {
            // Survivors are living people: they have no zombie voice.
            if (look == ZombieLook.Survivor) continue;
            string kind = look.ToString().ToLowerInvariant();
            for (int v = 1; v <= 3; v++)
            {
                int variant = v - 1;
                One($"zombie_{kind}_groan_{v}", () => ZombieSounds.Groan(look, variant), 0.8f);
                One($"zombie_{kind}_hit_{v}", () => ZombieSounds.Hit(look, variant), 0.85f);
            }
            for (int v = 1; v <= 2; v++)
            {
                int variant = v - 1;
                One($"zombie_{kind}_attack_{v}", () => ZombieSounds.Attack(look, variant), 0.9f);
                One($"zombie_{kind}_death_{v}", () => ZombieSounds.Death(look, variant), 0.85f);
            }
        }
        One("groan", () => ZombieSounds.Groan(ZombieLook.Walker, 0), 0.8f);

        Looped("walk_loop", () => WorldSounds.Footsteps("walk_loop", 1.0f, 2, 0.8f, 1f), 0.55f);
        Looped("run_loop", () => WorldSounds.Footsteps("run_loop", 0.64f, 2, 1f, 1.3f), 0.65f);
        Looped("crouch_loop", () => WorldSounds.Footsteps("crouch_loop", 1.4f, 2, 0.45f, 0.8f), 0.4f);
        Looped("climb_loop", WorldSounds.Climb, 0.55f);
        One("jump", WorldSounds.Jump, 0.6f);
        One("land", WorldSounds.Land, 0.7f);
        for (int v = 1; v <= 3; v++)
        {
            int variant = v - 1;
            One($"player_hurt_{v}", () => InterfaceSounds.Hurt(variant), 0.85f);
        }
        One("wave_alarm", InterfaceSounds.WaveAlarm, 0.8f);
        One("win_sting", InterfaceSounds.WinSting, 0.8f);
        One("lose_sting", InterfaceSounds.LoseSting, 0.8f);
        One("kill", InterfaceSounds.Kill, 0.8f);
        One("headshot", InterfaceSounds.HeadshotDing, 0.75f);
        One("coin", InterfaceSounds.Coin, 0.5f);
        One("ui_click", InterfaceSounds.Click, 0.5f);
        Looped("music_menu", AmbientSounds.MenuMusic, 0.6f);
        Looped("ambience_night", AmbientSounds.NightAmbience, 0.5f);
        Looped("ambience_city", AmbientSounds.CityAmbience, 0.5f);
        Looped("ambience_harbour", AmbientSounds.HarbourAmbience, 0.5f);
        Looped("ambience_ward", AmbientSounds.WardAmbience, 0.5f);
        Looped("ambience_base", AmbientSounds.BaseAmbience, 0.5f);
        return r;
    }
}
