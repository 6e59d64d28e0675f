/*
 * Checks when trigger volumes report enter, stay and exit, and to whom. Each test puts a
 * TriggerJournal on the objects of interest, moves, disables or destroys something, and runs Step
 * so that the callbacks arrive before the journal is read.
 */
using static Deadwave.Engine.Tests.PhysicsTestScene;

namespace Deadwave.Engine.Tests;

public sealed class PhysicsTriggerTests : EngineTest
{
    /// <summary>
    /// The zone spans x 4 to 6 and the capsule starts at x = 0, so no pair exists until a test
    /// moves it. Both sides carry a journal.
    /// </summary>
    private static (TriggerJournal Volume, TriggerJournal Mover) VolumeAndCapsule(out CapsuleCollider capsule)
    {
        BoxCollider zone = Box("Zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2));
        zone.IsTrigger = true;
        var volume = zone.SceneObject.AddComponent<TriggerJournal>();
        capsule = Create<CapsuleCollider>("Walker", position: new Vector3(0, 1, 0));
        var mover = capsule.SceneObject.AddComponent<TriggerJournal>();
        return (volume, mover);
    }

    [Fact]
    public void MovingCapsuleEntersStaysAndExitsOncePerStep()
    {
        var (volume, mover) = VolumeAndCapsule(out CapsuleCollider capsule);
        FrameTime = 0.02f; // one physics step per frame
        // The walk runs from x = 0 to 11.8, so it begins and ends outside the zone and must give
        // one full enter and exit.
        for (int i = 0; i < 60; i++)
        {
            capsule.Transform.Position = new Vector3(i * 0.2f, 1, 0);
            Step();
        }
        // Inside while |x − 5| < 1.5 (half box + radius): about 15 steps of 0.2 m.
        Assert.Equal("enter Walker", volume.Entries[0]);
        Assert.Equal("exit Walker", volume.Entries[^1]);
        Assert.Equal(1, volume.Count("enter Walker"));
        Assert.Equal(1, volume.Count("exit Walker"));
        Assert.InRange(volume.Count("stay Walker"), 12, 16);
        // Both sides must hear the same moments in the same order, differing only in the name of
        // the other object.
        Assert.Equal(volume.Entries.Select(e => e.Replace("Walker", "Zone")), mover.Entries);
    }

    [Fact]
    public void DisablingOrDestroyingOneSideEndsThePair()
    {
        var (volume, mover) = VolumeAndCapsule(out CapsuleCollider capsule);
        capsule.Transform.Position = new Vector3(5, 1, 0);
        Step(3);
        Assert.Equal(1, volume.Count("enter Walker"));
        // A disabled collider cannot leave by moving, yet both sides must still hear the exit on
        // the next step. Enabling it in place counts as a new enter.
        capsule.Enabled = false;
        Step();
        Assert.Equal("exit Walker", volume.Entries[^1]);
        Assert.Equal("exit Zone", mover.Entries[^1]);
        capsule.Enabled = true;
        Step();
        Assert.Equal(2, volume.Count("enter Walker"));
        SceneObject.Destroy(capsule.SceneObject);
        Step(3);
        Assert.Equal(2, volume.Count("exit Walker"));
    }

    [Fact]
    public void CharacterControllerAndBodiesTriggerButUntouchedLevelPiecesDoNot()
    {
        BoxCollider zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        zone.IsTrigger = true;
        var volume = zone.SceneObject.AddComponent<TriggerJournal>();
        Ground();
        CharacterController player = Controller(new Vector3(-6, 0, 0));
        // The crate starts above the zone's top at y = 2 and has to fall in through its rigid
        // body.
        var crate = Box("Crate", new Vector3(1, 3, 1), new Vector3(0.5f, 0.5f, 0.5f));
        crate.SceneObject.AddComponent<Rigidbody>();
        BoxCollider ignoredWall = Box("Wall", new Vector3(-1.5f, 1, 0), new Vector3(0.2f, 2, 2));
        ignoredWall.IsTrigger = true;
        Step(3);
        Assert.DoesNotContain("enter Ground", volume.Entries);
        // Thirty moves of 0.2 take the player from x = -6 to 0, the middle of the zone.
        for (int i = 0; i < 30; i++)
        {
            player.Move(new Vector3(0.2f, -0.1f, 0));
            Step();
        }
        Assert.Equal(1, volume.Count("enter Player"));
        Assert.Equal(1, volume.Count("enter Crate"));
        Assert.DoesNotContain("enter Wall", volume.Entries); // two triggers of the untouched level
        Assert.Equal(0f, player.Transform.Position.X, 0.1f); // the triggers did not block it
    }
}
