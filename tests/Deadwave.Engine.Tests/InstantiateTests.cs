/*
 * Checks what a copy made by SceneObject.Instantiate shares with its original and what it gets
 * anew. Gun carries a field for each case: a plain value, references inside and outside the copied
 * tree, a list of records, an event binding and private counters. Each test builds an original,
 * copies it through its Gun component and compares the two.
 */
namespace Deadwave.Engine.Tests;

public sealed class InstantiateTests : EngineTest
{
    /// <summary>
    /// Plain data rather than a component; its reference shows that remapping also reaches into
    /// records held in a list.
    /// </summary>
    private sealed class Rule
    {
        public string tag = "Everything";
        public SceneObject? pool;
    }

    private sealed class Gun : Behaviour
    {
        public float power = 80f;
        public Transform? muzzle;
        public SceneObject? template;
        public Gun? partner;
        public List<Rule> rules = [];
        public SceneEvent onFire = new();
        /// <summary>
        /// Private, so a copy starts both counters at 0 instead of taking over the original's
        /// counts.
        /// </summary>
        private int shots;
        private int awakes;

        public int Shots => shots;
        public int AwakeCount => awakes;
        public void Shoot() => shots++;
        protected override void Awake() => awakes++;
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        // Stands outside the copied tree, so the copy must go on pointing to this very object.
        var outside = new SceneObject("Outside");
        var original = new SceneObject("Gun");
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(original.Transform, false);
        Gun gun = original.AddComponent<Gun>();
        gun.power = 120f;
        gun.muzzle = muzzle.Transform;
        gun.template = outside;
        // A reference to itself: in the copy it must lead to the copy, not back to the original.
        gun.partner = gun;
        gun.rules.Add(new Rule { tag = "Metal", pool = muzzle });
        gun.onFire.Bindings.Add(new EventBinding { Target = original, Component = nameof(Gun), Method = nameof(Gun.Shoot) });
        // Raises the original's count to 1 before copying, so a copied counter would show up as 1
        // instead of 0.
        gun.Shoot();

        Gun copy = SceneObject.Instantiate(gun, new Vector3(5f, 0f, 0f), Quaternion.Identity);

        Assert.NotSame(gun, copy);
        Assert.Equal(120f, copy.power);
        Assert.Equal(0, copy.Shots); // private state starts fresh
        // The original has woken once already, so a copied count would make this 2.
        Assert.Equal(1, copy.AwakeCount);
        Assert.Same(copy.Transform.Find("Muzzle"), copy.muzzle);
        Assert.Same(outside, copy.template);
        Assert.Same(copy, copy.partner);
        Assert.NotSame(gun.rules, copy.rules);
        Assert.Equal("Metal", copy.rules[0].tag);
        Assert.Same(copy.muzzle!.SceneObject, copy.rules[0].pool);
        Assert.Equal(new Vector3(5f, 0f, 0f), copy.Transform.Position);

        copy.onFire.Invoke();
        // The binding's target was remapped too. Had it kept the original, gun.Shots would be 2
        // and copy.Shots 0.
        Assert.Equal(1, copy.Shots);
        Assert.Equal(1, gun.Shots);
    }

    [Fact]
    public void CopyUnderAParentKeepsTheOriginalsLocalPlacementAndActivity()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        var original = new SceneObject("Thing");
        original.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        original.SetActive(false);
        Gun gun = original.AddComponent<Gun>();

        Gun copy = SceneObject.Instantiate(gun, parent.Transform);
        // The local place (1, 0, 0) is kept and the parent at (0, 10, 0) is added to it.
        Assert.Equal(new Vector3(1f, 10f, 0f), copy.Transform.Position);
        Assert.False(copy.SceneObject.ActiveSelf);
        // The copy is inactive like its original, so Awake waits until it is activated.
        Assert.Equal(0, copy.AwakeCount);
        copy.SceneObject.SetActive(true);
        Assert.Equal(1, copy.AwakeCount);
    }
}
