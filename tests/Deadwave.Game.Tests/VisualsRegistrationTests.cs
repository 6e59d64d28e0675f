/*
 * Checks that the names registered for the game's visuals and sounds lead to real assets, and that
 * scenes and effects made from them run in the engine. The constructor registers the game before
 * each test, which the lookups, the gallery scene and the template's component type rely on. Some
 * tests only inspect assets or the README; the gallery and effect tests step the engine and then
 * look at the log, the rigs and the particles.
 */
namespace Deadwave.Game.Tests;

public sealed class VisualsRegistrationTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs ahead of every one.
    /// </summary>
    public VisualsRegistrationTests() => GameAssembly.Register();

    [Fact]
    public void Every_registered_name_resolves_to_an_asset_of_its_kind()
    {
        foreach (string reference in Visuals.References)
        {
            Asset? asset = Assets.Find(reference);
            Assert.True(asset != null, $"{reference} does not resolve");
            // A reference is kind, colon, name: "clip:coin" splits into "clip" and "coin". A kind
            // not named in the switch below is expected to be a sprite.
            Assets.TrySplit(reference, out string kind, out string name);
            Type expected = kind switch
            {
                "clip" => typeof(AudioClip),
                "texture" => typeof(Texture),
                "material" => typeof(Material),
                "mesh" => typeof(Mesh),
                _ => typeof(Sprite),
            };
            Assert.IsType(expected, asset);
            // ZombieSkin is a second name for the ZombieWalker material, as asserted below, so its
            // asset carries another name than the reference.
            if (reference != "material:ZombieSkin") Assert.Equal(name, asset!.Name);
        }
        // One instance per name, whichever way it is asked for.
        Assert.Same(MaterialLibrary.Get("Brick"), Assets.Find("material:Brick"));
        Assert.Same(MaterialLibrary.Get("ZombieWalker"), Assets.Find("material:ZombieSkin"));
        // Registering a second time must leave the lookup giving the same instance that SoundBank
        // hands out.
        Visuals.Register();
        Assert.Same(SoundBank.Get("coin"), Assets.Find("clip:coin"));
    }

    [Fact]
    public void Materials_carry_their_textures_and_blend_modes()
    {
        foreach (string name in MaterialLibrary.Names)
        {
            Material m = MaterialLibrary.Get(name)!;
            // A texture or a colour other than white is enough; a material with neither would show
            // no look of its own.
            Assert.True(m.MainTexture != null || m.Color != Color.White, $"{name} is plain white");
        }
        Assert.Equal(BlendMode.Additive, MaterialLibrary.Get("ParticleSparks")!.Blend);
        Assert.Equal(BlendMode.Transparent, MaterialLibrary.Get("BulletHole")!.Blend);
        Assert.False(MaterialLibrary.Get("HunterEyes")!.Lit);
        Assert.True(MaterialLibrary.Get("Beam")!.HasProperty("_TintColor"));
    }

    [Fact]
    public void Readme_lists_every_name()
    {
        // Climbs from the test's output folder to the one holding the solution, whatever the
        // depth. At the drive's root GetDirectoryName returns null, which ends the loop and fails
        // the next assertion.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Deadwave.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        string readme = File.ReadAllText(Path.Combine(dir!, "src", "Deadwave.Game", "Visuals", "README.md"));
        // The name has to stand between backquotes, so a longer word that merely contains it does
        // not count as listed.
        var missing = Visuals.References.Where(r => !readme.Contains($"`{r.Split(':', 2)[1]}`", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "README.md does not list: " + string.Join(", ", missing));
    }

    [Fact]
    public void Gallery_scene_loads_and_runs_without_errors()
    {
        SceneManager.LoadNow(VisualsGallery.SceneName);
        StepSeconds(4f);
        Assert.Empty(LoggedErrors);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Warning);
        // The gallery must show five rigs for each look, so adding a look to the enum raises the
        // expected number by five.
        Assert.Equal(5 * Enum.GetValues<ZombieLook>().Length, SceneObject.FindObjectsOfType<ZombieRig>().Length);
        Assert.Contains(SceneObject.FindObjectsOfType<ZombieRig>(), r => r.State == ZombieRigState.Dead);
        Assert.NotEmpty(ParticleEmitter.All);
    }

    [Theory]
    [InlineData(EffectLook.BloodSpurt)]
    [InlineData(EffectLook.DustPuff)]
    [InlineData(EffectLook.Sparks)]
    [InlineData(EffectLook.MuzzleFlash)]
    [InlineData(EffectLook.Explosion)]
    public void One_shot_effects_play_and_remove_themselves(EffectLook look)
    {
        var place = new Vector3(5f, 1f, -3f);
        SceneObject fx = EffectBuilder.Build(look, place, Quaternion.Identity);
        // One step lets the emitters release their first burst before the particles are counted.
        Step();
        ParticleEmitter[] emitters = fx.GetComponentsInChildren<ParticleEmitter>();
        Assert.True(emitters.Sum(e => e.ParticleCount) > 0);
        // The first burst leaves from where the effect was placed, not from where it was made.
        foreach (ParticleEmitter e in emitters)
            foreach (Particle p in e.Particles.ToArray()) Assert.True(Vector3.Distance(p.Position, place) < 1.5f, $"{e.SceneObject.Path} particle at {p.Position}");
        // Nothing here destroys the effect; it has to remove its own object within 8 seconds.
        StepUntil(() => !fx.Exists(), 8f);
    }

    [Fact]
    public void Flame_stream_keeps_going_and_effects_build_from_templates()
    {
        SceneObject flame = EffectBuilder.Build(EffectLook.FlameStream);
        StepSeconds(3f);
        Assert.True(flame.Exists());
        Assert.True(flame.GetComponentsInChildren<ParticleEmitter>()[0].ParticleCount > 10);

        Templates.RegisterText("Blast", """{ "name": "Blast", "components": [ { "type": "ProceduralEffect", "Effect": "Explosion" } ] }""");
        SceneObject? template = Templates.Get("Blast");
        // The log goes into the failure message, as a template that cannot be read is otherwise
        // just null.
        Assert.True(template != null, string.Join("; ", LogSink.Entries.Select(e => e.Text)));
        SceneObject copy = SceneObject.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
        // The copy gets a step to build its emitters and light from the effect named in the
        // template.
        Step();
        Assert.NotEmpty(copy.GetComponentsInChildren<ParticleEmitter>());
        Assert.NotEmpty(copy.GetComponentsInChildren<Light>());
    }
}
