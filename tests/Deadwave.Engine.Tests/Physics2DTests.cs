/*
 * Checks 2D physics by stepping frames: a body falling onto a floor and keeping the velocity it is
 * given, and a trigger reporting entries to journals on both objects involved. Colliders come from
 * one helper, and a Rigidbody2D is added only to the object that should move.
 */
namespace Deadwave.Engine.Tests;

public sealed class Physics2DTests : EngineTest
{
    private static BoxCollider2D Box2D(string name, Vector2 position, Vector2 size, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(position, 0);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void BodyFallsOntoAFloorAndMovesByItsVelocity()
    {
        Box2D("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        BoxCollider2D player = Box2D("Player", new Vector2(0, 3), Vector2.One);
        var rb = player.SceneObject.AddComponent<Rigidbody2D>();
        StepSeconds(2f);
        // The floor's top is at 0 and the player is 1 high, so it rests at 0.5. A whole number as
        // the last argument means decimal places, a float means a tolerance.
        Assert.Equal(0.5f, player.Transform.Position.Y, 3);
        Assert.Equal(0f, rb.Velocity.Y);
        rb.Velocity = new Vector2(3, 0);
        StepSeconds(1f);
        Assert.Equal(3f, player.Transform.Position.X, 0.1f);
        Assert.Equal(0.5f, player.Transform.Position.Y, 3);
    }

    [Fact]
    public void TriggerReportsEachEntryOnceToBothObjects()
    {
        BoxCollider2D pit = Box2D("Pit", new Vector2(5, 0), new Vector2(2, 2), trigger: true);
        var pitJournal = pit.SceneObject.AddComponent<TriggerJournal>();
        BoxCollider2D player = Box2D("Player", new Vector2(0, 0), Vector2.One);
        var journal = player.SceneObject.AddComponent<TriggerJournal>();
        var rb = player.SceneObject.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(5, 0);
        // The boxes overlap from x = 3.5 to 6.5. At 5 m/s the player enters after 0.7 s and is
        // still inside at x = 6, so many overlapping frames must give one entry.
        StepSeconds(1.2f);
        Assert.Equal(["enter2d Player"], pitJournal.Entries);
        Assert.Equal(["enter2d Pit"], journal.Entries);
        player.Transform.Position = Vector3.Zero; // back out, then in again: a second entry
        StepSeconds(1.2f);
        Assert.Equal(2, pitJournal.Count("enter2d Player"));
    }
}
