/*
 * Checks what a hit does to an NPC's health and what follows from it: turning on the attacker,
 * dying, score, corpse and head-shot banner. Hits are not fired but handed to ApplyDamage, either
 * on the CharacterDamage itself or on a HitZone that passes them on, so damage, direction and
 * attacker are exact. Most of the setup has to be in place before the first step, and effects that
 * run over time are then checked by stepping to just before and just after they are due. The death
 * event and the kill's count and payment are separate stages: the count comes with a later hit on
 * the dead body.
 */
namespace Deadwave.Game.Tests;

public sealed class AiDamageTests : AiTest
{
    private AI Zombie(Vector3? position = null, Action<AI>? setup = null) =>
        AiArena.Npc("Walker", position ?? Vector3.Zero, setup: b =>
        {
            b.spawned = true; // stays where it is: no spawn routine
            setup?.Invoke(b);
        });

    /// <summary>
    /// A hit by the player along +Z, given straight to the health, so no hit zone multiplies it.
    /// </summary>
    private void HitByPlayer(AI zombie, float damage, bool explosion = false) =>
        zombie.CharacterDamageComponent!.ApplyDamage(damage, Vector3.UnitZ, Arena.Player.Position, Arena.Player, true, explosion);

    /// <summary>
    /// Hangs a slider under the zombie. Tests add it before their first step, after which its
    /// maximum reads the full 100 hit points.
    /// </summary>
    private static Slider HealthBar(AI zombie)
    {
        var bar = new SceneObject("Health Bar");
        bar.Transform.SetParent(zombie.Transform);
        return bar.AddComponent<Slider>();
    }

    [Fact]
    public void HitsOfFortyTakeAHundredHitPointsToSixtyTwentyAndZeroAndTheSecondTurnsTheZombieOnThePlayer()
    {
        AI zombie = Zombie(setup: b => b.factionNum = 1);
        Slider bar = HealthBar(zombie);
        int deaths = 0;
        zombie.CharacterDamageComponent!.onDie.AddListener(() => deaths++);
        Step();
        Assert.Equal(100f, bar.MaxValue);

        HitByPlayer(zombie, 40f);
        Assert.Equal(60f, zombie.CharacterDamageComponent.hitPoints);
        // The hit leaves 60, yet the zombie does not turn: it had the full 100 when struck, and
        // the health before the blow is what counts. The next hit finds it at 60 and turns it.
        Assert.False(zombie.damaged);
        Assert.True(zombie.AnimatorComponent!.GetTrigger("Hit"));
        Assert.Equal(Time.time, zombie.attackedTime);

        HitByPlayer(zombie, 40f);
        Assert.Equal(20f, zombie.CharacterDamageComponent.hitPoints);
        Assert.Equal(20f, bar.Value);
        Assert.True(zombie.damaged);
        Assert.True(zombie.playerAttacked);
        Assert.Same(Arena.Player, zombie.target);
        Assert.Equal(0.5f, zombie.targetEyeHeight);
        Assert.Equal(0, deaths);

        HitByPlayer(zombie, 40f);
        // From 20 a hit of 40 ends at 0, not at -20.
        Assert.Equal(0f, zombie.CharacterDamageComponent.hitPoints);
        Assert.Equal(20f, bar.Value); // the killing blow leaves the bar
        Assert.Equal(1, deaths);
        // Death takes the zombie off the roster at once, with no step in between.
        Assert.DoesNotContain(zombie, Arena.Roster.Npcs);
    }

    [Fact]
    public void AMeleeHitFromBehindIsABackstabOfThirtyTwoTimesTheDamage()
    {
        AI zombie = Zombie();
        Slider bar = HealthBar(zombie);
        int deaths = 0;
        zombie.CharacterDamageComponent!.onDie.AddListener(() => deaths++);
        // Together with playerIsBehind this sets up the backstab: the gun in hand has a melee
        // swing.
        Arena.Gun.meleeSwingDelay = 0.3f;
        Step();
        // Set right before the hit, so no frame runs in between that could change it.
        zombie.playerIsBehind = true;

        HitByPlayer(zombie, 10f);

        // 10 times 32 is 320, and 100 - 320 = -220. Unlike an ordinary killing blow, this one does
        // not stop at zero.
        Assert.Equal(-220f, zombie.CharacterDamageComponent.hitPoints);
        // The blow kills, so the bar keeps its last value, here the full 100.
        Assert.Equal(100f, bar.Value);
        Assert.False(zombie.AnimatorComponent!.GetTrigger("Hit"));
        Assert.Equal(1, deaths);
        Assert.True(Arena.Avatar.BulletTimeActive);
    }

    [Theory]
    [InlineData("first hit", false)]
    [InlineData("player", true)]
    [InlineData("explosion", false)]
    [InlineData("friendly fire ignored", false)]
    [InlineData("other faction", true)]
    [InlineData("same faction", false)]
    [InlineData("no brain", false)]
    public void AZombieHurtBelowTwoThirdsTurnsOnItsAttackerButNeverOnTheFirstHitOrABlast(string attack, bool turns)
    {
        AI zombie = Zombie(setup: b => b.ignoreFriendlyFire = attack == "friendly fire ignored");
        AI npc = AiArena.Npc("Other", new Vector3(4f, 0f, 0f), faction: attack == "same faction" ? 2 : 1, setup: b => b.spawned = true);
        Transform stranger = new SceneObject("Stranger").Transform;
        Step();
        CharacterDamage health = zombie.CharacterDamageComponent!;
        // Starts the other cases at 60, below two thirds of 100, where a further hit can turn the
        // zombie. The first-hit case stays at full health.
        if (attack != "first hit") health.hitPoints = 60f;

        switch (attack)
        {
            // Even 90 damage, which leaves 10, does not turn a zombie that was unhurt before.
            case "first hit": HitByPlayer(zombie, 90f); break;
            case "player" or "friendly fire ignored": HitByPlayer(zombie, 10f); break;
            case "explosion": HitByPlayer(zombie, 10f, explosion: true); break;
            // This attacker is a bare scene object with no AI on it, so there is no brain to turn
            // on.
            case "no brain": health.ApplyDamage(10f, Vector3.Zero, stranger.Position, stranger, false, false); break;
            default: health.ApplyDamage(10f, Vector3.Zero, npc.Transform.Position, npc.Transform, false, false); break;
        }

        Assert.Equal(turns, zombie.damaged);
        if (!turns) return;
        Assert.Same(attack == "player" ? Arena.Player : npc.Transform, zombie.target);
        Assert.Equal(attack == "player", zombie.playerAttacked);
        // A player target has no brain, so this must be null; an NPC target brings its AI along.
        Assert.Equal(attack == "player" ? null : npc, zombie.TargetAIComponent);
    }

    [Fact]
    public void AZombieAtZeroIsCountedAndPaysOnceHowEverOftenItIsHit()
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        AI zombie = Zombie(setup: b => b.GetComponent<CharacterDamage>()!.Coins = 10);
        Step();

        HitByPlayer(zombie, 150f);
        Assert.Equal(0, Arena.Level.Manager.currentZombie); // the killing blow alone reports nothing
        Assert.Equal(0, ScoreScript.coins);

        // The first hit on the dead zombie reports the kill; the ones after it must not count or
        // pay again.
        HitByPlayer(zombie, 10f);
        HitByPlayer(zombie, 10f);
        // Puts one of the repeated hits in a later frame, to show that the guard outlasts the
        // frame of the kill.
        Step();
        HitByPlayer(zombie, 10f);

        Assert.Equal(1, Arena.Level.Manager.currentZombie);
        Assert.Equal(10, ScoreScript.coins);
        Assert.True(zombie.AnimatorComponent!.GetBool("death"));
        Assert.True(zombie.agent!.IsStopped);
        Assert.Equal(0f, zombie.CharacterDamageComponent!.hitPoints);
    }

    [Fact]
    public void DeathByAnimationFlashesTheKillImageAndRemovesTheZombieNineSecondsLater()
    {
        var flash = new SceneObject("Kill Flash");
        flash.SetActive(false);
        Arena.Level.Manager.image = flash.AddComponent<Image>();
        var sign = new SceneObject("Score Sign");
        AI zombie = Zombie(setup: b =>
        {
            sign.Transform.SetParent(b.Transform);
            b.GetComponent<CharacterDamage>()!.ScoreImage = sign;
        });
        Slider bar = HealthBar(zombie);
        Step();
        Assert.False(sign.ActiveSelf);

        // Nothing else in this test starts the death animation: it runs because it is hooked to
        // the death event here.
        zombie.CharacterDamageComponent!.onDie.AddListener(zombie.CharacterDamageComponent.DieWithAnimation);
        HitByPlayer(zombie, 200f);
        Assert.True(sign.ActiveSelf);
        // The score sign shows within the hit itself, while the flash needs the next frame.
        Assert.False(flash.ActiveSelf);
        Step();
        Assert.True(flash.ActiveSelf);

        StepSeconds(1.05f);
        // The flash stays for about a second, and the health bar is hidden by then as well.
        Assert.False(flash.ActiveSelf);
        Assert.False(bar.SceneObject.ActiveSelf);
        StepSeconds(7.8f);
        // About 8.85 s have passed since the first frame after the kill; the next 0.2 s crosses
        // the nine-second mark.
        Assert.True(zombie.SceneObject.Exists());
        StepSeconds(0.2f);
        Assert.False(zombie.SceneObject.Exists());
    }

    /// <summary>A corpse template: a root with a chest and a leg, each a rigid body on the NPC layer, and a corpse remover.</summary>
    private static SceneObject CorpseTemplate()
    {
        var corpse = new SceneObject("Walker Corpse") { Layer = GameLayers.Npc };
        corpse.SetActive(false);
        corpse.AddComponent<CorpseCleaner>();
        // The part names matter: the corpse's "Chest" takes the pose of the zombie's child of the
        // same name.
        foreach ((string name, float height) in new[] { ("Chest", 1.3f), ("Leg", 0.4f) })
        {
            var part = new SceneObject(name) { Layer = GameLayers.Npc };
            part.Transform.SetParent(corpse.Transform);
            part.Transform.LocalPosition = new Vector3(0f, height, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            // No gravity, so the velocity of a part comes from the push alone.
            part.AddComponent<Rigidbody>().UseGravity = false;
        }
        return corpse;
    }

    [Theory]
    [InlineData(1f, false, "chest along the hit")]
    [InlineData(0f, false, "chest away from the attacker")]
    [InlineData(0f, true, "every part from below the blast")]
    public void AKillWithACorpseTemplateReplacesTheZombieAndPushesTheCorpse(float attackX, bool explosion, string push)
    {
        SceneObject template = CorpseTemplate();
        AI zombie = Zombie(new Vector3(2f, 0f, 0f), b =>
        {
            b.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
            var chest = new SceneObject("Chest");
            chest.Transform.SetParent(b.Transform, worldPositionStays: false);
            chest.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
            // A tilt the template does not have, so a matching chest rotation on the corpse proves
            // that the pose was copied.
            chest.Transform.LocalRotation = Quaternion.Euler(30f, 0f, 0f);
            CharacterDamage health = b.GetComponent<CharacterDamage>()!;
            health.deadReplacement = template.Transform;
            health.cleanCorpse = true;
            health.bodyStayTime = 3f;
        });
        var arrow = new SceneObject("Bolt");
        // A bolt stuck in the body: a kinematic child that would vanish with the zombie unless it
        // is let go first.
        arrow.Transform.SetParent(zombie.Transform);
        arrow.AddComponent<BoxCollider>().IsTrigger = true;
        arrow.AddComponent<Rigidbody>().IsKinematic = true;
        var bolt = arrow.AddComponent<ArrowProjectile>();
        Step();

        var attacker = new Vector3(-4f, 1.3f, 0f);
        // A direction of zero in the last two cases leaves the push to be worked out from the
        // attacker's position.
        zombie.CharacterDamageComponent!.ApplyDamage(500f, new Vector3(attackX, 0f, 0f), attacker, Arena.Player, true, explosion);

        // The zombie is hidden within the hit, though its object is removed only in the next step.
        Assert.False(zombie.SceneObject.ActiveInHierarchy);
        Transform corpse = zombie.CharacterDamageComponent.dead!;
        Assert.Equal(zombie.Transform.Position, corpse.Position);
        Assert.Equal(zombie.Transform.Rotation, corpse.Rotation);
        Transform chestPart = corpse.Find("Chest")!;
        Assert.True(Quaternion.Angle(zombie.Transform.Find("Chest")!.Rotation, chestPart.Rotation) < 0.01f);
        // The corpse must not block or shove the player, so its colliders ignore the player's
        // capsule.
        Assert.All(corpse.SceneObject.GetComponentsInChildren<Collider>(), c => Assert.True(Physics.GetIgnoreCollision(c, Arena.Capsule)));
        // The released bolt has no parent, falls freely and is tagged so that it can be picked up.
        Assert.Null(arrow.Transform.Parent);
        Assert.True(bolt.falling);
        Assert.Equal("Usable", arrow.Tag);
        Assert.False(arrow.GetComponent<Rigidbody>()!.IsKinematic);

        // Read before any step, so these are the speeds the push gave, untouched by the
        // simulation.
        Vector3 chest = chestPart.GetComponent<Rigidbody>()!.Velocity;
        Vector3 leg = corpse.Find("Leg")!.GetComponent<Rigidbody>()!.Velocity;
        switch (push)
        {
            case "chest along the hit":
                Assert.Equal(new Vector3(10f, 0f, 0f), chest);
                Assert.Equal(Vector3.Zero, leg);
                break;
            case "chest away from the attacker":
                Assert.Equal(10f, chest.Length(), 0.01f);
                // The push points from the attacker to the zombie's own position at its feet: (2,
                // 0, 0) - (-4, 1.3, 0) = (6, -1.3, 0), slightly downwards.
                Assert.True(Vector3.Dot(chest.Normalized, (new Vector3(2f, 0f, 0f) - attacker).Normalized) > 0.999f);
                Assert.Equal(Vector3.Zero, leg);
                break;
            default:
                // A blast pushes from 2.5 m below its origin: (2, 0, 0) - (-4, -1.2, 0) = (6, 1.2,
                // 0), so the parts are lifted, and the leg is thrown as well as the chest.
                Vector3 away = (new Vector3(2f, 0f, 0f) - (attacker + new Vector3(0f, -2.5f, 0f))).Normalized;
                foreach (Vector3 v in new[] { chest, leg })
                {
                    Assert.InRange(v.Length(), 4.5f, 7.5f);
                    Assert.True(Vector3.Dot(v.Normalized, away) > 0.999f);
                }
                break;
        }

        Step();
        Assert.False(zombie.SceneObject.Exists());
        Assert.True(corpse.GetComponent<CorpseCleaner>()!.Enabled);
        StepSeconds(2.8f);
        // The stay is 3 s: after one frame and 2.8 s the corpse is still there, and 0.3 s later it
        // is gone.
        Assert.True(corpse.Exists());
        StepSeconds(0.3f);
        Assert.False(corpse.Exists());
    }

    [Fact]
    public void AHitZoneMultipliesThePlayersHitsOnly()
    {
        AI zombie = Zombie();
        var head = new SceneObject("Head") { Layer = GameLayers.Npc };
        head.Transform.SetParent(zombie.Transform);
        var zone = head.AddComponent<HitZone>();
        zone.damageMultiplier = 3f;
        Step();

        zone.ApplyDamage(10f, Vector3.UnitZ, Arena.Player.Position, Arena.Player, true, false);
        // 10 times the zone's 3 takes 30 off the hundred.
        Assert.Equal(70f, zombie.CharacterDamageComponent!.hitPoints);
        // Not the player's hit, so it counts as plain 10; it also comes without an attacker, which
        // the health has to accept.
        zone.ApplyDamage(10f, Vector3.Zero, Vector3.Zero, null, false, false);
        Assert.Equal(60f, zombie.CharacterDamageComponent.hitPoints);
    }

    [Theory]
    [InlineData(10f, false, true, true, true)]
    [InlineData(16f, false, true, true, false)] // from too far
    [InlineData(10f, true, true, true, false)] // a blast
    [InlineData(10f, false, false, true, false)] // a zone without a head-shot sound
    [InlineData(10f, false, true, false, false)] // not the player's hit
    public void APlayersKillingHitOnAHeadZoneFromCloseShowsTheHeadShotBannerOnce(float distance, bool explosion, bool sound, bool isPlayer, bool banner)
    {
        var bannerObject = new SceneObject("Head Shot Banner");
        bannerObject.SetActive(false);
        Create<HeadShot>("Head Shot").headshot = bannerObject;
        // The player stands at z = 10, so the given distance is measured back from there. With 50
        // hit points the second hit below is the one that kills.
        AI zombie = Zombie(new Vector3(0f, 0f, 10f - distance), b => b.GetComponent<CharacterDamage>()!.hitPoints = 50f);
        var head = new SceneObject("Head") { Layer = GameLayers.Npc };
        head.Transform.SetParent(zombie.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var zone = head.AddComponent<HitZone>();
        zone.damageMultiplier = 3f;
        // A chance of 1 takes the luck out of the slow motion, so it can be asserted.
        zone.sloMoHeadShotChance = 1f;
        if (sound) zone.headShotSound = Clip("headshot");
        Step();

        zone.ApplyDamage(10f, Vector3.UnitZ, Arena.Player.Position, Arena.Player, isPlayer, explosion);
        // The player's hits count three times, 30 and 30 against 50. Another's count once, so the
        // second is 40 to bring 50 - 10 down to zero.
        zone.ApplyDamage(isPlayer ? 10f : 40f, Vector3.UnitZ, Arena.Player.Position, Arena.Player, isPlayer, explosion);
        Assert.True(zombie.CharacterDamageComponent!.hitPoints <= 0f);
        // The kill shows nothing yet; the banner appears in the next frame.
        Assert.False(bannerObject.ActiveSelf);
        Step();

        Assert.Equal(banner, bannerObject.ActiveSelf);
        Assert.Equal(banner ? 1 : 0, Plays("headshot"));
        Assert.Equal(banner, Arena.Avatar.BulletTimeActive);
        StepSeconds(2f); // 1 s of game time, slowed at first by the bullet time
        Assert.False(bannerObject.ActiveSelf);

        // A further hit on the dead zombie must bring back neither the banner nor its sound.
        zone.ApplyDamage(10f, Vector3.UnitZ, Arena.Player.Position, Arena.Player, isPlayer, explosion);
        Step();
        Assert.False(bannerObject.ActiveSelf);
        Assert.Equal(banner ? 1 : 0, Plays("headshot"));
    }

    [Fact]
    public void ACorpseRemoverWaitsForTheZombiesDeathBeforeItCountsItsStay()
    {
        AI zombie = Zombie(setup: b => b.SceneObject.AddComponent<CorpseCleaner>().bodyStayTime = 2f);
        StepSeconds(5f);
        // The zombie is alive well past the 2 s stay, so the countdown cannot have begun.
        Assert.True(zombie.SceneObject.Exists());

        HitByPlayer(zombie, 500f);
        // From here the 2 s run: still there after 1.9 s, gone after 2.1 s.
        StepSeconds(1.9f);
        Assert.True(zombie.SceneObject.Exists());
        StepSeconds(0.2f);
        Assert.False(zombie.SceneObject.Exists());
    }

    [Fact]
    public void AHealthWithoutABrainStillTakesHitsAndDies()
    {
        ProgressStore.Mode.Set("Survival");
        var dummy = new SceneObject("Dummy") { Layer = GameLayers.Npc };
        // The health stands alone, with no AI, agent or animator beside it, so each use of those
        // has to cope with their absence.
        var health = dummy.AddComponent<CharacterDamage>();
        health.Coins = 5;
        int deaths = 0;
        health.onDie.AddListener(() => deaths++);
        Step();

        health.ApplyDamage(60f, Vector3.UnitZ, Arena.Player.Position, Arena.Player, true, false);
        Assert.Equal(40f, health.hitPoints);
        // Takes the remaining 40 and raises the death event; the hit of 1 after it is what counts
        // the kill and pays the coins.
        health.ApplyDamage(60f, Vector3.UnitZ, Arena.Player.Position, Arena.Player, true, false);
        health.ApplyDamage(1f, Vector3.UnitZ, Arena.Player.Position, Arena.Player, true, false);

        Assert.Equal(1, deaths);
        Assert.Equal(1, Arena.Level.Manager.currentZombie);
        Assert.Equal(5, ScoreScript.coins);
        // An error that was caught and logged would not fail the checks above, so the log is
        // checked too.
        Assert.Empty(LoggedErrors);
    }
}
