/*
 * Builds the colliders, floor and character that the physics tests place in their scenes, and
 * records trigger callbacks as text. A test adds TriggerJournal to an object, runs steps, then
 * reads Entries in the order the callbacks came.
 */
namespace Deadwave.Engine.Tests;

/// <summary>Small scene-building helpers shared by the physics and navigation tests.</summary>
internal static class PhysicsTestScene
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, Quaternion? rotation = null)
    {
        // Layer and pose are set before the collider is added, so it starts out in its place; only
        // the size follows.
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 40 × 40 m floor whose top is at y = 0.</summary>
    public static BoxCollider Ground(float size = 40f) => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public static CharacterController Controller(Vector3 foot, float height = 2f, float radius = 0.5f)
    {
        var obj = new SceneObject("Player") { Layer = 11 };
        obj.Transform.Position = foot;
        var cc = obj.AddComponent<CharacterController>();
        cc.Height = height;
        cc.Radius = radius;
        // Lifting the centre by half the height puts the capsule's bottom at the object's
        // position, so foot is where it stands: height 2 gives a centre at y = 1.
        cc.Center = new Vector3(0, height * 0.5f, 0);
        return cc;
    }
}

/// <summary>Writes every trigger moment its object hears into a journal.</summary>
public sealed class TriggerJournal : Behaviour
{
    public readonly List<string> Entries = [];

    protected override void OnTriggerEnter(Collider other) => Entries.Add("enter " + other.SceneObject.Name);
    protected override void OnTriggerStay(Collider other) => Entries.Add("stay " + other.SceneObject.Name);
    protected override void OnTriggerExit(Collider other) => Entries.Add("exit " + other.SceneObject.Name);
    protected override void OnTriggerEnter2D(Collider2D other) => Entries.Add("enter2d " + other.SceneObject.Name);

    /// <summary>
    /// Matches the whole entry, so the text needs both the verb and the object's name, as in "enter
    /// Walker".
    /// </summary>
    public int Count(string entry) => Entries.Count(e => e == entry);
}
