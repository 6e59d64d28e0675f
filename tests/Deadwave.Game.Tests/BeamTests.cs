/*
 * Fires a beam weapon in small built scenes and reads the result from its LineRenderer, the hits
 * reported by ShotDamage.Landed and its heat value. WeaponTestScene makes guns and walls, and
 * Corridor makes the pair of facing walls used for reflections. Input is set first and Step then
 * runs the frame that draws the beam, so the beam object may only be read after a step. Heat is
 * counted in frames: one FrameTime up for a firing frame and two down for an idle one.
 */
namespace Deadwave.Game.Tests;

/// <summary>The beam: its line and reflections, what it hurts, its effects, and its heat with the overheat lock.</summary>
public sealed class BeamTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this list starts empty every
    /// time.
    /// </summary>
    private readonly List<ZombieHit> zombieHits = [];

    public BeamTests()
    {
        WeaponTestScene.RegisterTemplates();
        ShotDamage.Landed += zombieHits.Add;
    }

    /// <summary>
    /// The beam object exists only while the gun fires, so this may be called only after a frame
    /// with the trigger held.
    /// </summary>
    private LineRenderer Line(Weapon gun) => gun.beamGO!.GetComponent<LineRenderer>()!;

    private static Vector3[] Points(LineRenderer line) => Enumerable.Range(0, line.PositionCount).Select(line.GetPosition).ToArray();

    [Fact]
    public void ABeamIntoOpenSpaceDrawsTwoPointsAndAMuzzleEffectAtEachEnd()
    {
        var material = new Material("Beam");
        Weapon gun = WeaponTestScene.Gun(WeaponType.Beam, new Vector3(1, 1, 0));
        gun.range = 50f;
        gun.beamMaterial = material;
        gun.beamColor = new Color(0f, 1f, 0.5f);
        gun.startBeamWidth = 0.05f;
        gun.endBeamWidth = 0.2f;
        gun.muzzleEffects = [WeaponTestScene.Marker];
        gun.fireSound = Clip("hum");

        Keys.Hold(KeyCode.Mouse0);
        Step();

        LineRenderer line = Line(gun);
        Assert.Equal("laser_beam", gun.beamGO!.Name);
        Assert.Same(gun.Transform, gun.beamGO.Transform.Parent);
        // The line starts at the gun and, with nothing in the way, ends at its range: 50 further
        // along Z.
        Assert.Equal([new Vector3(1, 1, 0), new Vector3(1, 1, 50)], Points(line));
        Assert.Equal(new Color(0f, 1f, 0.5f), line.Material.GetColor("_TintColor"));
        // The tint is set on an instance of the material, as its name shows, and not on the
        // material handed to the gun.
        Assert.Equal("Beam (Instance)", line.Material.Name);
        Assert.Equal((0.05f, 0.2f), (line.StartWidth, line.EndWidth));
        Assert.Equal(1, Plays("hum"));

        WeaponHitMarker[] effects = WeaponTestScene.Markers;
        Assert.Equal(2, effects.Length);
        // The effect at the far end hangs on nothing, while the one at the muzzle is a child of
        // the gun and so moves with it.
        Assert.Single(effects, e => e.Transform.Parent == null && Vector3.Distance(e.Transform.Position, new Vector3(1, 1, 50)) < 1e-4f);
        Assert.Single(effects, e => e.Transform.Parent == gun.Transform && Vector3.Distance(e.Transform.Position, new Vector3(1, 1, 0)) < 1e-4f);

        Keys.Release(KeyCode.Mouse0);
        // The object is kept in a local so that the check after the step is made on this very
        // beam, whatever the gun's field holds by then.
        SceneObject beam = gun.beamGO;
        Step();
        Assert.False(beam.Exists());
        Assert.False(gun.GetComponent<AudioSource>()!.IsPlaying);
    }

    /// <summary>
    /// A limit of n gives n + 1 points: the start and one for each wall hit. With a limit of 1 the
    /// line therefore ends on the first wall, just as it does with reflection switched off.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 6)]
    [InlineData(true, 3, 4)]
    [InlineData(true, 1, 2)]
    [InlineData(false, 5, 2)]
    public void ABeamBetweenTwoMirrorsReflectsUpToItsLimit(bool reflect, int maxReflections, int points)
    {
        Corridor();
        Weapon gun = WeaponTestScene.Gun(WeaponType.Beam, rotation: Quaternion.Euler(0, 45, 0));
        // Five crossings at 45 degrees take only about 25 units, so the limit ends the line here
        // and not the range.
        gun.range = 1000f;
        gun.reflect = reflect;
        gun.maxReflections = maxReflections;

        Keys.Hold(KeyCode.Mouse0);
        Step();

        Vector3[] line = Points(Line(gun));
        Assert.Equal(points, line.Length);
        // The first bounce is off the right wall's face at x = 2, then off the left one at x = -2.
        Assert.Equal(2f, line[1].X, 1e-3f);
        if (points > 2) Assert.Equal(-2f, line[2].X, 1e-3f);
    }

    [Theory]
    [InlineData("same material", true)]
    [InlineData("other material", false)]
    [InlineData("copy of the material", false)]
    [InlineData("skinned mesh", false)]
    [InlineData("no renderer", false)]
    [InlineData("child mesh", true)]
    [InlineData("parent mesh", true)]
    public void WithAReflectionMaterialTheBeamGoesOnOnlyOffMeshesOfThatMaterial(string surface, bool goesOn)
    {
        // Materials are compared as objects: a copy with the same content does not count as the
        // mirror. Where the renderer sits matters less, as a mesh on a child or a parent of the
        // wall will do. "no renderer" has no case below, so those walls stay bare.
        var mirror = new Material("Mirror");
        foreach (BoxCollider wall in Corridor())
        {
            SceneObject obj = wall.SceneObject;
            switch (surface)
            {
                case "same material": obj.AddComponent<MeshRenderer>().SharedMaterial = mirror; break;
                case "other material": obj.AddComponent<MeshRenderer>().SharedMaterial = new Material("Brick"); break;
                case "copy of the material": obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(mirror); break;
                case "skinned mesh": obj.AddComponent<SkinnedMeshRenderer>().SharedMaterial = mirror; break;
                case "child mesh":
                    var glass = new SceneObject("Glass");
                    glass.Transform.SetParent(obj.Transform);
                    glass.AddComponent<MeshRenderer>().SharedMaterial = mirror;
                    break;
                case "parent mesh":
                    var frame = new SceneObject("Frame");
                    frame.AddComponent<MeshRenderer>().SharedMaterial = mirror;
                    obj.Transform.SetParent(frame.Transform);
                    break;
            }
        }
        Weapon gun = WeaponTestScene.Gun(WeaponType.Beam, rotation: Quaternion.Euler(0, 45, 0));
        gun.range = 1000f;
        gun.reflectionMaterial = mirror;

        Keys.Hold(KeyCode.Mouse0);
        Step();

        // The gun keeps its default limit here; six points is what a limit of 5 gives, and two
        // means the beam stopped at the first wall.
        Assert.Equal(goesOn ? 6 : 2, Line(gun).PositionCount);
    }

    [Fact]
    public void AZombieTouchedByTwoSegmentsTakesAHundredTwiceInOneFrame()
    {
        // The beam runs straight to the zombie, back past the gun to the rear wall and forward to
        // the zombie again. That makes three hits and so four points, two of them on the zombie.
        var zombie = WeaponTestScene.Wall("Zombie", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f)).SceneObject;
        zombie.AddComponent<CharacterDamage>();
        var health = zombie.AddComponent<WeaponMessageProbe>();
        WeaponTestScene.Wall("Back Wall", new Vector3(0, 0, -5), new Vector3(2, 2, 0.2f));
        Weapon gun = WeaponTestScene.Gun(WeaponType.Beam);
        gun.maxReflections = 3;
        gun.beamPower = 2f;

        Keys.Hold(KeyCode.Mouse0);
        Step();

        Assert.Equal(4, Line(gun).PositionCount);
        // The hit is reported as 100 whatever the beam's power, while the health message carries
        // the power of 2 as a loss. Both must arrive once for each touching segment, even within
        // one frame.
        Assert.Equal([100f, 100f], zombieHits.Select(h => h.Damage));
        Assert.Equal([-2f, -2f], health.healthChanges);
        Assert.Equal(2, LogSink.Count("Character Damage"));
    }

    [Fact]
    public void TheBeamHeatsWhileFiringLocksAtItsLimitAndFreesAtHalfCoolingTwiceAsFast()
    {
        var hooks = new SceneObject("Rig").AddComponent<WeaponMessageProbe>();
        Weapon gun = WeaponTestScene.Gun(WeaponType.Beam);
        // The probe sits on the gun's parent, so it sees the hook calls only if they travel up the
        // hierarchy.
        gun.Transform.SetParent(hooks.Transform);
        gun.maxBeamHeat = 1f;
        Keys.Hold(KeyCode.Mouse0);

        var heats = new List<float>();
        var locked = new List<bool>();
        var firing = new List<bool>();
        // 120 frames are enough for one whole cycle: about 60 to reach the limit, about 15 to cool
        // to half, and some more to see it fire again.
        for (int i = 0; i < 120; i++)
        {
            Step();
            heats.Add(gun.beamHeat);
            locked.Add(gun.coolingDown);
            firing.Add(gun.beamGO.Exists());
        }

        int lockAt = locked.IndexOf(true);
        // The search starts at the lock, since the entries before it are false too.
        int freeAt = locked.IndexOf(false, lockAt);
        // The limit is tested after heating, so the heat may pass 1 by at most one frame's share.
        Assert.InRange(heats[lockAt], 1f, 1f + FrameTime + 1e-4f);
        Assert.InRange(lockAt, 58, 61);
        Assert.All(Enumerable.Range(1, lockAt), i => Assert.Equal(FrameTime, heats[i] - heats[i - 1], 1e-4f));
        // Locked: no beam, and both shutdown runs of each frame cool it.
        Assert.All(Enumerable.Range(lockAt + 1, freeAt - lockAt - 1), i =>
        {
            Assert.False(firing[i]);
            Assert.Equal(-2f * FrameTime, heats[i] - heats[i - 1], 1e-4f);
        });
        // The lock is tested between the frame's two shutdown runs: freed once that heat is at most half.
        Assert.True(heats[freeAt] + FrameTime <= 0.5f + 1e-5f);
        // The heat is recorded after both runs, so adding one FrameTime gives back the value the
        // lock was tested against. In the frame before it must still have been above half, or the
        // gun was freed too late.
        Assert.True(heats[freeAt - 1] + FrameTime > 0.5f - 1e-5f);
        // Free again below half heat, still held: it fires and heats once more.
        Assert.True(firing[freeAt + 1]);
        Assert.Equal(FrameTime, heats[freeAt + 1] - heats[freeAt], 1e-4f);
        Assert.Contains("OnGunlinesBeaming", hooks.hooks);
        Assert.Contains("OnGunlinesStopBeaming", hooks.hooks);
    }

    [Fact]
    public void AnInfiniteBeamNeverHeatsAndStillCoolsWhenStopped()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Beam);
        gun.infiniteBeam = true;
        gun.maxBeamHeat = 1f;
        Step();
        // Set after the first frame, as that frame runs with the trigger up and would already cool
        // the gun.
        gun.beamHeat = 0.3f;

        Keys.Hold(KeyCode.Mouse0);
        // 120 frames would heat a normal beam to about 2, twice its limit, so an unchanged 0.3
        // shows that neither heat nor lock applies.
        Step(120);
        Assert.Equal(0.3f, gun.beamHeat);
        Assert.True(gun.beamGO.Exists());

        Keys.Release(KeyCode.Mouse0);
        Step(5);
        // Five idle frames with two cooling runs each take off ten times FrameTime.
        Assert.Equal(0.3f - 10f * FrameTime, gun.beamHeat, 1e-4f);
        Step(10);
        // Ten more frames would take off more than is left, so the heat must stop at zero and not
        // go below it.
        Assert.Equal(0f, gun.beamHeat);
    }

    [Fact]
    public void ABeamDrivenWithoutAPlayerFiresEveryFrameItIsAskedTo()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Beam);
        gun.playerWeapon = false;
        var driver = Create<WeaponAiDriver>();
        driver.weapon = gun;
        // The driver asks for 30 frames of fire, and no key is held in this test.
        driver.frames = 30;

        Step(30);
        Assert.True(gun.beamGO.Exists());
        // Exactly one share of heat per frame means that no shutdown run cooled the gun between
        // two requests.
        Assert.Equal(30 * FrameTime, gun.beamHeat, 1e-4f);

        // The requests have ended, and nothing but their absence may switch the beam off.
        Step(2);
        Assert.False(gun.beamGO.Exists());
    }

    /// <summary>Two mirror walls along +Z with their inner faces at x = ±2.</summary>
    private static BoxCollider[] Corridor() =>
    [
        WeaponTestScene.Wall("Right", new Vector3(2.1f, 0, 500), new Vector3(0.2f, 10, 1000)),
        WeaponTestScene.Wall("Left", new Vector3(-2.1f, 0, 500), new Vector3(0.2f, 10, 1000)),
    ];
}
