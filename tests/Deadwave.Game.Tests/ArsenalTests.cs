/*
 * Plays the player's weapons through simulated keys and checks the hits, ammunition, sounds and
 * inventory that result. Each test builds a KitRig, queues input with Keys and calls Step, since a
 * tap has its effect only when a frame runs. Stored choices in ProgressStore and Preferences are
 * written before KitRig.Build, because the starting weapon and the owned guns follow from them.
 * The magazine count lives on the weapon behaviour, while spare rounds, ownership and the time of
 * the last shot live on its ArsenalWeapon record.
 */
namespace Deadwave.Game.Tests;

public sealed class ArsenalTests : GameTest
{
    /// <summary>
    /// Counts shots by their sound, so "MP5" looks for plays of "mp5_shot". The count runs on over
    /// the whole test and is not reset by a reload.
    /// </summary>
    private int Shots(string weapon) => Plays(weapon.ToLowerInvariant() + "_shot");

    [Theory]
    [InlineData("zone", "Blood", "impact_flesh")]
    [InlineData("health", "Blood", "impact_flesh")]
    [InlineData("prop", "Dust", "impact_dirt")]
    [InlineData("metal prop", "Sparks", null)]
    public void AShotGoesToAHitZoneTheHealthOrAPropAndShowsItsSurface(string target, string effect, string? sound)
    {
        // Recording starts before the zombie is made and the shot fired, so that the one expected
        // hit is in the list. For the prop cases the same list has to stay empty.
        KitRig kit = KitRig.Build();
        List<KitZombieHit> hits = KitRig.RecordZombieHits();
        Component receiver = target switch
        {
            "zone" => KitRig.Zombie("Walker", new Vector3(0, 0, 5), headMultiplier: 3f).GetComponentInChildren<HitZone>()!,
            "health" => KitRig.Zombie("Walker", new Vector3(0, 0.5f, 5)),
            _ => KitRig.Prop<BreakableObjectReceiver>("Crate", new Vector3(0, KitRig.EyeHeight, 5)),
        };
        // The crate is the same in both prop cases; the tag alone turns dust into sparks. It has
        // to be set before the shot, which picks the effect on impact.
        if (target == "metal prop") receiver.SceneObject.Tag = ImpactFx.MetalTag;
        Step();

        Keys.Tap(KeyCode.Mouse0);
        Step();

        if (receiver is PropDamageReceiver prop)
        {
            Assert.Equal(100f - 18f, prop.hitPoints, 3);
            Assert.Empty(hits);
        }
        else
        {
            KitZombieHit hit = Assert.Single(hits);
            Assert.Same(receiver, hit.Target);
            // The zone case also expects 18, although its head multiplier is 3: the recorded hit
            // carries the weapon's plain damage, not 54.
            Assert.Equal(18f, hit.Damage);
            Assert.Equal(Vector3.UnitZ, hit.AttackDir); // the shot's unit direction
            Assert.Equal(kit.Rig.View.Position, hit.AttackerPos);
            Assert.Same(kit.Player.Transform, hit.Attacker);
            Assert.Equal((true, false), (hit.IsPlayer, hit.IsExplosion));
        }
        Assert.Equal(1, KitRig.EffectsShown(effect));
        // The metal case names no sound, so nothing is checked about one there.
        if (sound != null) Assert.Equal(1, Plays(sound));
        Assert.Equal(29, kit.Behaviour<HitscanWeapon>("MP5").bulletsLeft);
        Assert.Equal(Time.time, kit.Weapon("MP5").lastShotTime);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheShotgunSpreadsItsEightPelletsAndPushesLooseBodies()
    {
        // The family has to be stored as well as the slot, since slot 3 leads to the shotgun only
        // together with the assault family.
        ProgressStore.Weapons.Set(ProgressStore.WeaponsAssault);
        ProgressStore.Weapon.Set(3);
        KitRig kit = KitRig.Build();
        // The wall needs more than the 8 × 14 = 112 points one blast takes, and it is scaled to 5
        // by 5 so that the whole spread lands on it.
        var wall = KitRig.Prop<FallingObjectReceiver>("Wall", new Vector3(0, KitRig.EyeHeight, 4), hitPoints: 500f);
        wall.Transform.LocalScale = new Vector3(5, 5, 0.2f);
        // The crate stands on the ground and is 0.8 high, so the level first shot passes over it
        // and all eight pellets still reach the wall.
        BoxCollider crate = KitRig.Box("Loose Crate", new Vector3(0, 0.4f, 1.5f), new Vector3(0.8f, 0.8f, 0.8f));
        var body = crate.SceneObject.AddComponent<Rigidbody>();
        Step();

        Keys.Tap(KeyCode.Mouse0);
        Step();
        Assert.Equal(500f - 8 * 14f, wall.hitPoints, 3);
        Assert.Equal(8, KitRig.EffectsShown("Dust"));

        // A pull before the pump is back does nothing, and holding the trigger does not fire again.
        Step();
        Keys.Hold(KeyCode.Mouse0);
        // Two seconds leave time for the pump to return with the trigger still down, so a count of
        // one shows that a new pull is needed.
        StepSeconds(2f);
        Assert.Equal(1, Shots("Shotgun"));

        kit.Motor.pitch = 30f; // down at the loose crate
        Keys.Release(KeyCode.Mouse0);
        // The release needs a frame of its own; without it the next tap would look like the same
        // long hold.
        Step();
        Keys.Tap(KeyCode.Mouse0);
        Step();
        Assert.Equal(2, Shots("Shotgun"));
        Assert.True(body.Velocity.Z > 0.5f, $"the crate was not pushed ({body.Velocity})");
    }

    [Fact]
    public void AHeldTriggerFiresAtTheRateUntilTheMagazineRunsDryThenReloads()
    {
        // mp5 gives the rounds in the magazine and the reload state, record the spare rounds. They
        // start at 30 and 90.
        KitRig kit = KitRig.Build();
        var mp5 = kit.Behaviour<HitscanWeapon>("MP5");
        ArsenalWeapon record = kit.Weapon("MP5");
        Step();

        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(1f);
        Assert.Equal(12, Shots("MP5"));
        Assert.Equal(18, mp5.bulletsLeft);

        // Nobody presses R here: firing the last of the 30 rounds starts the reload by itself. The
        // spare rounds then drop from 90 to 60.
        StepUntil(() => mp5.reloading);
        Assert.Equal(30, Shots("MP5"));
        Assert.Equal(0, mp5.bulletsLeft);
        Keys.Release(KeyCode.Mouse0);
        Assert.Equal(1.8f, SecondsUntil(() => !mp5.reloading), 0.02f);
        Assert.Equal((30, 60), (mp5.bulletsLeft, record.ammo));

        // R tops the magazine up from the spare rounds; a full magazine does not reload.
        Keys.Hold(KeyCode.Mouse0);
        // At this rate 0.4 s gives five shots, which leaves 25 in the magazine and brings the
        // total to 35.
        StepSeconds(0.4f);
        Keys.Release(KeyCode.Mouse0);
        Step();
        Assert.Equal(25, mp5.bulletsLeft);
        Keys.Tap(KeyCode.R);
        Step();
        Assert.True(mp5.reloading);
        Keys.Hold(KeyCode.Mouse0); // no shots while reloading
        StepSeconds(1.7f);
        Assert.Equal(35, Shots("MP5"));
        // The trigger is let go 1.7 s into the 1.8 s reload, so no shot follows when it ends and
        // the magazine can be read at 30. Only the five missing rounds are taken, 60 - 5 = 55.
        Keys.Release(KeyCode.Mouse0);
        StepSeconds(0.2f);
        Assert.Equal((30, 55), (mp5.bulletsLeft, record.ammo));
        Keys.Tap(KeyCode.R);
        Step();
        Assert.False(mp5.reloading);

        // Out of spare rounds the last magazine is the last.
        record.ammo = 0;
        Keys.Hold(KeyCode.Mouse0);
        // Four seconds are more than 30 rounds need at twelve a second. The total therefore stops
        // at 35 + 30 = 65 and the empty gun stays out of its reload.
        StepSeconds(4f);
        Assert.Equal((0, false), (mp5.bulletsLeft, mp5.reloading));
        Assert.Equal(65, Shots("MP5"));
    }

    [Fact]
    public void TheKnifeIsMeleeActiveForTheWholeSwingAndStrikesAfterItsDelay()
    {
        KitRig kit = KitRig.Build();
        List<KitZombieHit> hits = KitRig.RecordZombieHits();
        KitRig.Zombie("Walker", new Vector3(0, 0.5f, 1.2f));
        ArsenalWeapon knife = kit.Weapon("Knife");
        Step();
        // With nothing chosen in the store the carried weapons are MP5, knife and crossbow, so the
        // second key draws the knife.
        Keys.Tap(KeyCode.Alpha2);
        Step();
        Assert.Same(knife, kit.Arsenal.currentWeapon);

        Keys.Tap(KeyCode.Mouse0);
        Step();
        Assert.True(knife.meleeActive);
        Assert.Empty(hits);
        // The strike comes 0.25 s into the swing and the swing lasts another 0.35 s, about 0.6 s
        // in all. The single hit at the end shows that the remaining time does not strike again.
        Assert.Equal(0.25f, SecondsUntil(() => hits.Count > 0), 0.02f);
        Assert.Equal((50f, true, false), (hits[0].Damage, hits[0].IsPlayer, hits[0].IsExplosion));
        Assert.True(knife.meleeActive);
        Assert.Equal(0.35f, SecondsUntil(() => !knife.meleeActive), 0.02f);
        Assert.Single(hits);
        Assert.Equal(-100f, knife.lastShotTime); // a swing is no shot for NPCs to hear

        // Putting the knife away mid-swing ends the swing.
        Keys.Tap(KeyCode.Mouse0);
        Step();
        Assert.True(knife.meleeActive);
        Keys.Tap(KeyCode.Alpha1);
        Step();
        Assert.Equal("MP5", kit.Arsenal.currentWeapon!.SceneObject.Name);
        Assert.False(knife.meleeActive);
        // The knife went away one frame into the swing, before its strike was due. Waiting 0.5 s,
        // twice the strike delay, shows that the blow was dropped and not just late.
        StepSeconds(0.5f);
        Assert.Single(hits);
    }

    /// <summary>
    /// The rows cover the stored family, the stored slot and the guns bought. Only the exact text
    /// "Assault" lets the slot choose a gun; another family, none at all or a lower-case spelling
    /// starts on the MP5. Bought guns are carried in either family but do not change the starting
    /// weapon.
    /// </summary>
    [Theory]
    [InlineData("Assault", 3, "Shotgun", "")]
    [InlineData("Assault", 4, "MP5", "")]
    [InlineData("Assault", 5, "AK47", "")]
    [InlineData("Assault", 6, "M4", "")]
    [InlineData("Assault", 15, "ScarL", "")]
    [InlineData("Exective", 15, "MP5", "")]
    [InlineData(null, 5, "MP5", "")]
    [InlineData("assault", 5, "MP5", "")]
    [InlineData("Assault", 6, "M4", "AK47 ScarL")]
    [InlineData("Exective", 0, "MP5", "ShotGun FlameGun")]
    [InlineData("Assault", 5, "AK47", "M4=2 ScarL=0")] // only a key of exactly 1 counts as bought
    public void TheInventoryStartsOnTheStoredSlotAndCarriesTheShopGunsThePlayerOwns(string? family, int slot, string expected, string bought)
    {
        // A null family leaves the key unwritten, which is the case of a player who never chose
        // one.
        if (family != null) ProgressStore.Weapons.Set(family);
        ProgressStore.Weapon.Set(slot);
        // The MP5 is carried whatever is stored. It may appear twice in this list, which does no
        // harm as the list is only searched.
        var carriedGuns = new List<string> { "MP5", expected };
        foreach (string entry in bought.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = entry.Split('=');
            // An entry is a key with an optional value: "AK47" stores 1, while "M4=2" stores 2 and
            // so must not add the gun.
            int value = parts.Length > 1 ? int.Parse(parts[1]) : 1;
            Preferences.SetInt(parts[0], value);
            // The shop key is spelled "ShotGun" but the weapon's object is named "Shotgun", so the
            // name is changed before it is compared.
            if (value == 1) carriedGuns.Add(parts[0] == "ShotGun" ? "Shotgun" : parts[0]);
        }
        KitRig kit = KitRig.Build();
        Step();

        Assert.Equal(expected, kit.Arsenal.currentWeapon?.SceneObject.Name);
        foreach (ArsenalWeapon w in kit.Arsenal.weapons)
        {
            bool shopGun = kit.Arsenal.shopSlots.Contains(w.weaponNumber);
            // Weapons outside the shop slots must be owned in every row; a shop gun is owned only
            // if it is free, chosen or bought.
            Assert.Equal(!shopGun || carriedGuns.Contains(w.SceneObject.Name), w.owned);
            Assert.Equal(w.SceneObject.Name == expected, w.SceneObject.ActiveSelf);
        }
        // Falling back to the MP5 because of the family is normal and stays silent, unlike a
        // stored slot that holds no weapon.
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Slot 7 is read because the family is the assault one, but no weapon has that number. The
    /// start must still leave a usable gun in hand and say why.
    /// </summary>
    [Fact]
    public void AStoredSlotWithoutAWeaponStartsOnTheMp5WithAWarning()
    {
        ProgressStore.Weapons.Set(ProgressStore.WeaponsAssault);
        ProgressStore.Weapon.Set(7);
        KitRig kit = KitRig.Build();
        Step();

        Assert.Equal("MP5", kit.Arsenal.currentWeapon?.SceneObject.Name);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no weapon at inventory slot 7"));
    }

    /// <summary>
    /// The number keys count places in the carried list, not slots: key 2 draws the AK47 of slot 5,
    /// while key 5 finds nothing because only four weapons are carried. The wheel moves one place
    /// at a time and wraps round at both ends.
    /// </summary>
    [Fact]
    public void KeysAndTheWheelSwitchBetweenCarriedWeaponsInSlotOrder()
    {
        ProgressStore.Weapons.Set(ProgressStore.WeaponsAssault);
        ProgressStore.Weapon.Set(5);
        KitRig kit = KitRig.Build();
        Step();
        string Current() => kit.Arsenal.currentWeapon!.SceneObject.Name;

        // Carried, in slot order: the free MP5 4, the chosen AK47 5, Knife 30, Crossbow 31.
        Keys.Tap(KeyCode.Alpha3);
        Step();
        Assert.Equal("Knife", Current());
        Keys.Tap(KeyCode.Alpha5); // nothing there
        Step();
        Assert.Equal("Knife", Current());
        Keys.ScrollWheel(1f);
        Step();
        Assert.Equal("Crossbow", Current());
        Keys.ScrollWheel(1f);
        Step();
        Assert.Equal("MP5", Current());
        Keys.ScrollWheel(-1f);
        Step();
        Assert.Equal("Crossbow", Current());
        Keys.Tap(KeyCode.Alpha2);
        Step();
        Assert.Equal("AK47", Current());
        Assert.Single(kit.Arsenal.weapons, w => w.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheReadOutsShowTheWeaponInHand()
    {
        KitRig kit = KitRig.Build();
        // The rig's text fields are filled in before the first frame, so that frame already writes
        // the counts.
        kit.Arsenal.ammoText = new SceneObject("Ammo").AddComponent<Text>();
        kit.Arsenal.magazineText = new SceneObject("Magazine").AddComponent<Text>();
        Step();
        Assert.Equal(("90", "30"), (kit.Arsenal.ammoText.Content, kit.Arsenal.magazineText.Content));

        Keys.Tap(KeyCode.Mouse0);
        Step();
        Assert.Equal("29", kit.Arsenal.magazineText.Content);
        Keys.Tap(KeyCode.Alpha2);
        Step();
        // The knife uses no rounds, so both texts become empty rather than keeping the gun's
        // numbers or showing zero.
        Assert.Equal(("", ""), (kit.Arsenal.ammoText.Content, kit.Arsenal.magazineText.Content));
        Keys.Tap(KeyCode.Alpha3);
        Step();
        Assert.Equal(("5", "1"), (kit.Arsenal.ammoText.Content, kit.Arsenal.magazineText.Content));
    }

    [Fact]
    public void UseTakesTheNearestPickupInReach()
    {
        KitRig kit = KitRig.Build();
        // This pickup lies about 1.4 from the player and the other one 6 away, which puts only the
        // first in reach.
        var near = new SceneObject("ScarL Pickup").AddComponent<DroppedWeapon>();
        near.Transform.Position = new Vector3(1, 0, 1);
        near.weaponNumber = 15;
        near.ammo = 250;
        var far = new SceneObject("Ammo Pickup").AddComponent<DroppedWeapon>();
        far.Transform.Position = new Vector3(0, 0, 6);
        Step();
        ArsenalWeapon scar = kit.Weapon("ScarL");
        Assert.False(scar.owned);

        Keys.Tap(KeyCode.E);
        Step();
        Assert.True(scar.owned);
        Assert.Same(scar, kit.Arsenal.currentWeapon);
        Assert.Equal(300, scar.ammo); // 90 and 250, up to what can be carried
        Assert.False(near.Exists());

        // With the first pickup gone the far one is the nearest left, so this press tests the
        // reach and not the choice between two.
        Keys.Tap(KeyCode.E);
        Step();
        Assert.True(far.Exists());
        Assert.Equal(90, kit.Weapon("MP5").ammo);
    }

    /// <summary>
    /// The pickup is only about 0.7 away and the ally 2, so nearness alone would take the pickup.
    /// The command has to win, and the same press must not do both.
    /// </summary>
    [Fact]
    public void UseCommandsTheNpcInFrontRatherThanTakingAPickup()
    {
        KitRig.Build();
        CharacterDamage ally = KitRig.Zombie("Ally", new Vector3(0, 0.5f, 2f));
        var journal = ally.SceneObject.AddComponent<CommandJournal>();
        var pickup = new SceneObject("Pickup").AddComponent<DroppedWeapon>();
        pickup.Transform.Position = new Vector3(0.5f, 0, 0.5f);
        Step();

        Keys.Tap(KeyCode.E);
        Step();
        Assert.Equal(1, journal.commands);
        Assert.True(pickup.Exists());
    }

    [Fact]
    public void ABoltSticksInWhatItHitsHurtsItAndCanBeTakenBackFromTheLevel()
    {
        KitRig kit = KitRig.Build();
        List<KitZombieHit> hits = KitRig.RecordZombieHits();
        // At a distance of 12 the bolt needs several frames to arrive, which lets the test see it
        // in flight first.
        CharacterDamage zombie = KitRig.Zombie("Walker", new Vector3(0, 0.6f, 12));
        Step();
        Keys.Tap(KeyCode.Alpha3);
        Step();
        ArsenalWeapon bow = kit.Weapon("Crossbow");

        Keys.Tap(KeyCode.Mouse0);
        Step();
        float shot = Time.time;
        ArrowProjectile bolt = SceneObject.FindObjectOfType<ArrowProjectile>()!;
        Assert.True(bolt.flying);
        StepUntil(() => !bolt.flying, 2f);
        KitZombieHit hit = Assert.Single(hits);
        Assert.Same(zombie, hit.Target);
        Assert.Equal((80f, true), (hit.Damage, hit.IsPlayer));
        Assert.True(hit.AttackDir.Z > 0.99f);
        Assert.Same(zombie.Transform, bolt.Transform.Parent);
        // A stuck bolt hangs on its target, so its body must neither move by itself nor push
        // against the target's colliders.
        Assert.True(bolt.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(bolt.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotEqual(ArrowProjectile.UsableTag, bolt.SceneObject.Tag);
        StepUntil(() => kit.Behaviour<CrossbowWeapon>("Crossbow").loaded, 3f);
        // The bow starts with one bolt loaded and five spare. Loading the next takes 1.2 s and
        // only then costs a spare one, leaving 4.
        Assert.Equal(1.2f, Time.time - shot, 0.02f);
        Assert.Equal(4, bow.ammo);

        // The second bolt goes into a wall close by (the player turned right); it can be taken back.
        Keys.MoveMouse(new Vector2(600f, 0f));
        Step();
        KitRig.Box("Wall", new Vector3(1.5f, 1f, 0), new Vector3(0.2f, 4, 4));
        Keys.Tap(KeyCode.Mouse0);
        // The first bolt still exists and has long stopped, so the count of two is needed; without
        // it the wait could end before the second shot was made.
        StepUntil(() => SceneObject.FindObjectsOfType<ArrowProjectile>().Length == 2 &&
                        SceneObject.FindObjectsOfType<ArrowProjectile>().All(a => !a.flying), 2f);
        ArrowProjectile inWall = SceneObject.FindObjectsOfType<ArrowProjectile>().Single(a => a != bolt);
        Assert.Equal(ArrowProjectile.UsableTag, inWall.SceneObject.Tag);
        Keys.Tap(KeyCode.E);
        Step();
        Assert.False(inWall.Exists());
        Assert.True(bolt.Exists());
        // The shot has emptied the bow again, and 1.5 s lets the 1.2 s loading finish before the
        // spare bolts are counted.
        StepSeconds(1.5f);
        Assert.Equal(4, bow.ammo); // 5, one loaded after each shot, one taken back
    }
}

/// <summary>Counts the use commands its NPC received.</summary>
public sealed class CommandJournal : Behaviour
{
    /// <summary>
    /// Starts at zero; the test expects exactly one after a single press of the use key.
    /// </summary>
    public int commands;

    /// <summary>
    /// Found by its name on the NPC's object, since the game has no knowledge of this test class;
    /// renaming it would leave the count at zero.
    /// </summary>
    public void CommandNPC() => commands++;
}
