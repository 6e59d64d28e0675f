namespace Deadwave.Game.Tests;

public sealed class EffectPoolTests : GameTest
{
    private const string Yard = """
        {
          "objects": [
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [40, 1, 40] } ] },
            { "template": "Impact Effects" }
          ]
        }
        """;

    private static (int Particles, float Light, bool Lit) Look(SceneObject effect) => (
        effect.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.ParticleCount),
        effect.GetComponentsInChildren<Light>(true).Sum(l => l.Intensity),
        effect.GetComponentsInChildren<Light>(true).All(l => l.Enabled));

    private static SceneObject[] Sparks() => SceneObject.FindObjectsOfType<ProceduralEffect>().Select(e => e.SceneObject).ToArray();

    [Fact]
    public void AnEffectPutAwayIsTakenUpAgainAndPlaysLikeANewOne()
    {
        LoadSceneFromString(Yard, "Yard");
        Step();
        Collider ground = SceneObject.Find("Ground")!.GetComponent<Collider>()!;
        ground.SceneObject.Tag = ImpactFx.MetalTag;
        ImpactFx fx = ImpactFx.instance!;

        fx.Impact(ground, new Vector3(1f, 0f, 1f), fromNpc: true, melee: false, Vector3.UnitY);
        SceneObject first = Assert.Single(Sparks());
        var fresh = Look(first);
        // A new copy's first burst is the effect's own (its settings are made before it starts playing).
        Assert.Equal(first.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.Burst), fresh.Particles);
        Assert.True(fresh.Particles > 0 && fresh.Light > 0f && fresh.Lit);
        StepSeconds(1.5f);
        Assert.False(first.ActiveSelf); // played out and put away, not destroyed
        Assert.True(first.Exists());
        Assert.Empty(Sparks());

        fx.Impact(ground, new Vector3(-3f, 0f, 2f), fromNpc: true, melee: false, Vector3.UnitY);
        SceneObject again = Assert.Single(Sparks());
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(-3f, 0f, 2f), again.Transform.Position);
        Assert.Equal(fresh, Look(again)); // the full burst and the flash at full strength again
        StepSeconds(1.5f);
        Assert.False(again.ActiveSelf);

        // A melee blow's smaller copy is one of its own kind: the shot's copy keeps its size and the small one its own.
        fx.Impact(ground, Vector3.Zero, fromNpc: true, melee: true, Vector3.UnitY);
        SceneObject small = Assert.Single(Sparks());
        Assert.NotSame(first, small);
        Assert.Equal(fx.meleeScale, small.Transform.LocalScale.X, 4);
        fx.Impact(ground, Vector3.Zero, fromNpc: true, melee: false, Vector3.UnitY);
        Assert.Same(first, Sparks().Single(s => s != small));
        Assert.Equal(1f, first.Transform.LocalScale.X, 4);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void ASoundObjectIsReusedOnceItsClipHasPlayed()
    {
        LoadSceneFromString(Yard, "Yard");
        Step();
        AudioClip clip = ImpactFx.instance!.dustSound!;
        PositionalSound first = PositionalSound.Play(clip, Vector3.One, 0.5f)!;
        StepSeconds(clip.Length + 0.5f);
        Assert.False(first.SceneObject.ActiveSelf);

        PositionalSound again = PositionalSound.Play(clip, new Vector3(2f, 0f, 0f), 0.7f)!;
        Assert.Same(first, again);
        AudioSource source = again.GetComponent<AudioSource>()!;
        Assert.True(again.SceneObject.ActiveInHierarchy && source.IsPlaying);
        Assert.Equal((0.7f, new Vector3(2f, 0f, 0f)), (source.Volume, again.Transform.Position));
        // A second sound while the first still plays takes a new object.
        Assert.NotSame(again, PositionalSound.Play(clip, Vector3.Zero));
    }
}
