/*
 * Loads scenes and templates from JSON text and checks the live objects that come out. The
 * constructor registers three shared templates, then a test loads a scene, usually through
 * LoadSceneFromString, finds objects by path and compares their settings and references; some
 * tests also call Step to see what runs afterwards. BrokenScenes feeds the one theory that expects
 * loading to fail, pairing faulty JSON with the start of its error message. Two tests take other
 * routes: one builds and opens a scene by hand to look between the two stages, the other reads
 * real files from a temporary content folder.
 */
namespace Deadwave.Engine.Tests;

public sealed class SceneFileTests : EngineTest
{
    /// <summary>
    /// The count of 3 sits on a root component, so a "template:Shell" setting can be satisfied
    /// either by the object itself or by its CallCounter.
    /// </summary>
    private const string Shell = """{ "components": [ { "type": "CallCounter", "count": 3 } ] }""";

    // A gun: its muzzle by a relative path, the shell by template, and a nested sight template.
    private const string Gun = """
        // comments and trailing commas are allowed
        {
          "name": "Gun",
          "layer": 8,
          "components": [
            { "type": "Turret", "muzzle": "./Barrel/Muzzle", "shell": "template:Shell", "shellCounter": "template:Shell",
              "target": "template:Shell", "counter": "/Gun/Sight" },
          ],
          "children": [
            { "name": "Barrel", "position": [0, 0, 1], "children": [ { "name": "Muzzle", "position": [0, 0, 0.5] } ] },
            { "template": "Sight", "name": "Sight", "position": [0, 0.2, 0] },
          ],
        }
        """;

    /// <summary>
    /// The count of 7 differs from the Shell's 3, so a mixed-up reference shows in the numbers.
    /// Lens is there to prove that a nested template brings its children along.
    /// </summary>
    private const string Sight = """{ "components": [ { "type": "CallCounter", "count": 7 } ], "children": [ { "name": "Lens" } ] }""";

    /// <summary>
    /// Gun A replaces the template's target and counter, while Gun B keeps what the template gives.
    /// "/Enemy" and Score both stand later in the text than Gun A, which names them, so paths can
    /// be resolved only once the objects have been built. "../Score" starts at Gun A, goes up to
    /// Base and down to Score.
    /// </summary>
    private const string Range = """
        [
          { "name": "Base", "children": [
              { "template": "Gun", "name": "Gun A", "position": [1, 0, 0], "rotation": [0, 90, 0],
                "components": [
                  { "type": "Turret", "range": 25, "target": "/Enemy", "counter": "../Score",
                    "onFire": [
                      { "target": "/Base/Score", "component": "CallCounter", "method": "Add", "arg": 5 },
                      { "target": "./Sight", "component": "CallCounter", "method": "Bump" },
                    ] },
                  { "type": "CallCounter" },
                ],
                "children": [ { "name": "Flag", "tag": "Marker" } ] },
              { "template": "Gun", "name": "Gun B", "position": [-1, 0, 0], "active": false },
              { "name": "Score", "components": [ { "type": "CallCounter" } ] },
          ] },
          { "name": "Enemy", "tag": "Zombie", "layer": 13, "scale": [2, 2, 2] },
        ]
        """;

    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so this runs before all of
    /// them.
    /// </summary>
    public SceneFileTests()
    {
        // Gun places Sight, which is registered after it, so registering a template must not
        // resolve the names inside it.
        RegisterTemplate("Shell", Shell);
        RegisterTemplate("Gun", Gun);
        RegisterTemplate("Sight", Sight);
    }

    /// <summary>
    /// Checks one scene from end to end: placement overrides first, then references, then event
    /// bindings and start-up. Gun A carries the overrides, and Gun B is the control that shows what
    /// the template gives unaided.
    /// </summary>
    [Fact]
    public void TemplatesPathsAndEventsLoadAndRun()
    {
        LoadSceneFromString(Range);

        SceneObject baseObj = SceneObject.Find("Base")!;
        Turret a = baseObj.Transform.Find("Gun A")!.GetComponent<Turret>()!;
        // Gun B is inactive, so this also relies on Transform.Find reaching inactive children.
        Turret b = baseObj.Transform.Find("Gun B")!.SceneObject.GetComponent<Turret>()!;
        SceneObject enemy = SceneObject.Find("Enemy")!;
        CallCounter score = SceneObject.Find("/Base/Score")!.GetComponent<CallCounter>()!;

        // The placement's overrides: transform, flags, one component changed, one added, a child added.
        Assert.Equal(25f, a.range);
        // Neither the Gun template nor this placement sets a range, so 10 is the value a Turret
        // starts with.
        Assert.Equal(10f, b.range);
        Assert.Equal(new Vector3(1f, 0f, 0f), a.Transform.LocalPosition);
        // The 3 is the number of decimal places compared, since an angle read back from a rotation
        // need not be exactly 90.
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Y, 3);
        // The placement sets no layer, so the 8 comes from the template's root.
        Assert.Equal(8, a.SceneObject.Layer);
        // A placement's component entry is matched by type with one the template already has. The
        // Turret entry therefore changes the existing Turret and must not add a second.
        Assert.Single(a.GetComponents<Turret>());
        // The Gun's root has no CallCounter of its own, so here the entry adds one.
        Assert.NotNull(a.GetComponent<CallCounter>());
        Assert.Equal("Marker", a.Transform.Find("Flag")!.SceneObject.Tag);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(("Zombie", 13, new Vector3(2f, 2f, 2f)), (enemy.Tag, enemy.Layer, enemy.Transform.LocalScale));

        // Paths: forward absolute, ../ from the owner, ./ inside the template remapped to each copy.
        Assert.Same(enemy, a.target);
        // The placement's "../Score" has replaced the template's "/Gun/Sight" here; Gun B still
        // has the template's path, as checked further down.
        Assert.Same(score, a.counter);
        Assert.Same(a.Transform.Find("Barrel/Muzzle"), a.muzzle);
        Assert.Same(b.Transform.Find("Barrel/Muzzle"), b.muzzle);
        Assert.NotSame(a.muzzle, b.muzzle);

        // Template references point at the cached template, which is outside the scene and never wakes.
        SceneObject shell = Templates.Get("Shell")!;
        Assert.Same(shell, a.shell);
        // The same text, "template:Shell", gives the object for shell and its CallCounter for
        // shellCounter: the type of the setting decides which.
        Assert.Same(shell.GetComponent<CallCounter>(), b.shellCounter);
        Assert.True(shell.IsTemplate);
        Assert.Null(shell.Scene);
        // The template's counter exists and can be read, but it must not have been woken by being
        // built or referred to.
        Assert.Equal(0, shell.GetComponent<CallCounter>()!.Awakes);

        // The nested template came along with its own child and values, and the gun's "/Gun/Sight" path followed it.
        CallCounter sight = a.Transform.Find("Sight")!.SceneObject.GetComponent<CallCounter>()!;
        // Has to be read before Fire, because the Bump binding changes this same counter.
        Assert.Equal(7, sight.count);
        Assert.NotNull(a.Transform.Find("Sight/Lens"));
        Assert.Same(b.Transform.Find("Sight")!.SceneObject.GetComponent<CallCounter>(), b.counter);

        // The event binding with an argument and the one without both fire.
        a.Fire();
        Assert.Equal(5, score.count);
        Assert.Equal(8, sight.count);

        // Three steps and still one Start: it must not be repeated on later steps.
        Step(3);
        Assert.Equal(1, score.Starts);
        // Catches faults that are logged without being thrown, which the assertions above could
        // miss.
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Overrides are keyed by a path of child names below the placed root. The second, unchanged
    /// gun is there to show that an override alters only its own copy and leaves the cached
    /// template alone.
    /// </summary>
    [Fact]
    public void OverridesChangeObjectsInsideAPlacedTemplate()
    {
        // Barrel has no component in the template, so its entry adds one, whereas Sight already
        // has a CallCounter and its entry must change that one. "Barrel" and "Barrel/Muzzle" are
        // separate keys, so a parent and its child can both be overridden.
        LoadSceneFromString("""
            [
              { "template": "Gun", "name": "Gun", "overrides": {
                  "Barrel": { "position": [0, 0, 2], "components": [ { "type": "CallCounter", "count": 4 } ] },
                  "Barrel/Muzzle": { "active": false, "tag": "Tip", "children": [ { "name": "Flash" } ] },
                  "Sight": { "components": [ { "type": "CallCounter", "count": 9 } ] },
              } },
              { "template": "Gun", "name": "Plain Gun", "position": [5, 0, 0] },
            ]
            """);

        Transform gun = SceneObject.Find("Gun")!.Transform;
        Transform barrel = gun.Find("Barrel")!;
        // The override replaces the template's [0, 0, 1] and is not added to it, which would give
        // 3.
        Assert.Equal(new Vector3(0f, 0f, 2f), barrel.LocalPosition);
        Assert.Equal(4, barrel.SceneObject.GetComponent<CallCounter>()!.count); // added where there was none
        SceneObject muzzle = gun.Find("Barrel/Muzzle")!.SceneObject;
        // The muzzle is now inactive, yet Find still returns it and the Turret's reference below
        // still holds.
        Assert.Equal((false, "Tip"), (muzzle.ActiveSelf, muzzle.Tag));
        Assert.NotNull(muzzle.Transform.Find("Flash"));
        // The sight's own counter is changed, not doubled.
        Assert.Equal(9, Assert.Single(gun.Find("Sight")!.SceneObject.GetComponents<CallCounter>()).count);
        // The gun's path into its muzzle still reaches the (changed) muzzle, and other copies are untouched.
        Assert.Same(muzzle.Transform, gun.SceneObject.GetComponent<Turret>()!.muzzle);
        Transform plain = SceneObject.Find("Plain Gun")!.Transform;
        // The other placement changed its sight to 9; this copy must still have the template's 7.
        Assert.Equal(7, plain.Find("Sight")!.SceneObject.GetComponent<CallCounter>()!.count);
        Assert.True(plain.Find("Barrel/Muzzle")!.SceneObject.ActiveSelf);
        // The counter added to the first gun's barrel must not turn up here.
        Assert.Null(plain.Find("Barrel")!.SceneObject.GetComponent<CallCounter>());
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// An unpacked template loses its root, so three things have to survive: the children's place
    /// in the order, overrides keyed by child name, and references written as though the root were
    /// still there.
    /// </summary>
    [Fact]
    public void AnUnpackedTemplateGivesItsChildrenToTheTopOfTheScene()
    {
        // The root holds only children, because unpacking refuses a root with components.
        // "/Rig/Lamp" passes through that root by name, so it has to be resolved to the Lamp even
        // though no Rig remains in the scene.
        RegisterTemplate("Rig", """
            { "children": [
                { "name": "Post", "components": [ { "type": "Turret", "muzzle": "/Rig/Lamp" } ] },
                { "name": "Lamp", "components": [ { "type": "CallCounter", "count": 2 } ] },
            ] }
            """);
        // Last names "/Lamp" and "/Post" as top objects, which they are only after unpacking. The
        // override raises Lamp's count from 2 to 5, so a lost override would be seen.
        LoadSceneFromString("""
            [
              { "name": "First" },
              { "template": "Rig", "unpack": true, "overrides": { "Lamp": { "components": [ { "type": "CallCounter", "count": 5 } ] } } },
              { "name": "Last", "components": [ { "type": "Turret", "muzzle": "/Lamp", "target": "/Post" } ] },
            ]
            """);

        // In their order, where the placement stood, and the empty root is gone.
        Assert.Equal(["First", "Post", "Lamp", "Last"], SceneManager.ActiveScene.RootObjects.Select(o => o.Name));
        SceneObject lamp = SceneObject.Find("/Lamp")!;
        // Loaded objects are held inactive until the scene is opened. The unpacked children must
        // be released as well, though the root they were built under is gone.
        Assert.True(lamp.ActiveInHierarchy);
        Assert.Equal(5, lamp.GetComponent<CallCounter>()!.count);
        // References inside the template and from the scene both reach the unpacked objects.
        Assert.Same(lamp.Transform, SceneObject.Find("/Post")!.GetComponent<Turret>()!.muzzle);
        Turret last = SceneObject.Find("/Last")!.GetComponent<Turret>()!;
        Assert.Same(lamp.Transform, last.muzzle);
        Assert.Same(SceneObject.Find("/Post"), last.target);
        // The unpacked objects must take part in the scene's normal start-up, and start just once.
        Step(2);
        Assert.Equal(1, lamp.GetComponent<CallCounter>()!.Starts);
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Follows values through the chain Gun, Long Gun, Sniper and placement. The range goes 10, 10
    /// to 40, stays 40, then 60; the layer goes from 8 to 9 and stays there. Each level may change
    /// only its own result, so the bases are read again at the end.
    /// </summary>
    [Fact]
    public void ATemplateCanBeAnotherTemplateWithChanges()
    {
        // Two levels of bases: a long gun is a gun with a longer range and barrel; a sniper is a long gun with a tagged
        // lens and an aimer, whose companions (the gun's turret, the long gun's counter) come from its bases.
        RegisterTemplate("Long Gun", """
            { "template": "Gun", "layer": 9,
              "components": [ { "type": "Turret", "range": 40 }, { "type": "CallCounter", "count": 1 } ],
              "overrides": { "Barrel": { "position": [0, 0, 2] } } }
            """);
        // Aimer needs a Turret and a CallCounter before it on the same object. This text lists
        // neither, so the check has to count components inherited from the bases. "Sight/Lens"
        // reaches an object two templates down, inside the Sight that Gun places.
        RegisterTemplate("Sniper", """
            { "template": "Long Gun", "components": [ { "type": "Aimer" } ], "overrides": { "Sight/Lens": { "tag": "Scope" }, "Barrel/Muzzle": { "children": [ { "name": "Brake" } ] } } }
            """);
        // The placement gives no name, so the object takes the name of the template it places.
        LoadSceneFromString("""[ { "template": "Sniper", "position": [3, 0, 0], "components": [ { "type": "Turret", "range": 60 } ] } ]""");

        SceneObject sniper = SceneObject.Find("Sniper")!; // named after its own template, not its base
        // Three levels have Turret entries for this object (Gun, Long Gun and the placement), and
        // all of them must end in a single component.
        Turret turret = Assert.Single(sniper.GetComponents<Turret>());
        Assert.Equal((60f, 9), (turret.range, sniper.Layer));
        // The 1 comes from Long Gun; Sniper and the placement say nothing about this counter.
        Assert.Equal(1, Assert.Single(sniper.GetComponents<CallCounter>()).count);
        Assert.NotNull(sniper.GetComponent<Aimer>());
        // Long Gun's override of the barrel is inherited by Sniper, whose own overrides touch only
        // the muzzle and the lens.
        Assert.Equal(new Vector3(0f, 0f, 2f), sniper.Transform.Find("Barrel")!.LocalPosition);
        Assert.Equal("Scope", sniper.Transform.Find("Sight/Lens")!.SceneObject.Tag);
        // Paths inside the base follow into the copy: the muzzle and the sight's counter are the sniper's own.
        Assert.Same(sniper.Transform.Find("Barrel/Muzzle"), turret.muzzle);
        Assert.NotNull(turret.muzzle!.Find("Brake"));
        // Gun wrote this path as "/Gun/Sight". It still leads to the sight of this object, which
        // is called Sniper.
        Assert.Same(sniper.Transform.Find("Sight")!.SceneObject.GetComponent<CallCounter>(), turret.counter);

        // The bases are left as they were, and a copy made at run time is the sniper again.
        Assert.Equal((40f, 9), (Templates.Get("Long Gun")!.GetComponent<Turret>()!.range, Templates.Get("Long Gun")!.Layer));
        Assert.Equal((10f, 8), (Templates.Get("Gun")!.GetComponent<Turret>()!.range, Templates.Get("Gun")!.Layer));
        // Brake was added by Sniper to an object that came from Gun, so a base sharing its
        // children with the derived template would show it here.
        Assert.Null(Templates.Get("Long Gun")!.Transform.Find("Barrel/Muzzle/Brake"));
        SceneObject copy = SceneObject.Instantiate(Templates.Get("Sniper")!);
        // The copy is made from the template, so it has Long Gun's 40 and not the 60 that only the
        // placement set.
        Assert.Equal(40f, copy.GetComponent<Turret>()!.range);
        // A run-time copy must have its references moved to its own children, just as a loaded one
        // does.
        Assert.Same(copy.Transform.Find("Barrel/Muzzle"), copy.GetComponent<Turret>()!.muzzle);
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Splits loading into its two stages. LoadSceneText builds the objects and returns the top
    /// ones, and SceneManager.Open then lets them wake, so no component wakes while the scene is
    /// half built.
    /// </summary>
    [Fact]
    public void ObjectsStayHeldUntilTheWholeSceneIsBuilt()
    {
        var scene = new Scene("Held", -1);
        List<SceneObject> roots = SceneFiles.LoadSceneText(Range, "Held.scene.json", scene);

        Assert.Equal(["Base", "Enemy"], roots.Select(r => r.Name));
        CallCounter score = roots[0].Transform.Find("Score")!.SceneObject.GetComponent<CallCounter>()!;
        // Base has no "active" setting in the text, so it is the hold that keeps it inactive here.
        Assert.False(roots[0].ActiveInHierarchy);
        Assert.Equal(0, score.Awakes);

        // Must be given the roots that were built for this same scene; this call ends the hold.
        SceneManager.Open(scene, roots);
        Assert.True(roots[0].ActiveInHierarchy);
        Assert.Equal(1, score.Awakes);
        // Lifting the hold must not switch on an object whose own text says "active": false.
        Assert.False(roots[0].Transform.Find("Gun B")!.SceneObject.ActiveInHierarchy);
        Assert.Same(scene, SceneManager.ActiveScene);
    }

    /// <summary>
    /// The type of the setting decides how its JSON is read, so like-looking arrays become a
    /// Vector3, a rotation, a Rect, a mask or a list. P covers the usual forms, and T covers
    /// shorter or alternative ones as well as nested references.
    /// </summary>
    [Fact]
    public void ValuesAreReadByTheSettingsType()
    {
        // Registered before the load because "shape:Triangle" is looked up while the scene is
        // being read.
        Assets.Register("shape", "Triangle", () => new TestShape { Corners = 3 });
        LoadSceneFromString("""
            [ { "name": "P", "components": [ { "type": "ValueProbe",
                "speed": 2.5, "precise": 0.125, "ammo": -12, "big": 5000000000, "small": 255, "label": null, "armed": true,
                "mode": "Burst", "size": [4, 5], "offset": [1, 2, 3], "plane": [0, 1, 0, 2], "aim": [0, 90, 0],
                "tint": "#FF8000", "area": [1, 2, 30, 40], "mask": [0, 13], "limit": 9, "payload": "text",
                "levels": [1, 2, 3], "weights": [0.5, 1.5], "prices": { "Rail": 300, "Beam": 500 },
                "spot": { "name": "Gate", "wait": 2, "point": "/Marker" } } ] },
              { "name": "Marker", "components": [ { "type": "MeshRenderer", "Mesh": "mesh:Cube" } ] },
              { "name": "T", "components": [ { "type": "Turret", "@type": "Auto", "model": "shape:Triangle", "guards": ["/Marker", "/T"],
                "cell": { "x": 2, "y": 3, "marker": "/Marker" },
                "route": [ { "name": "a", "point": "/T" }, { "name": "b", "wait": 1.5, "point": "/Marker" } ] },
                { "type": "ValueProbe", "tint": [0.1, 0.2, 0.3], "mask": 5, "limit": null } ] } ]
            """);
        ValueProbe p = SceneObject.Find("P")!.GetComponent<ValueProbe>()!;
        Transform marker = SceneObject.Find("Marker")!.Transform;

        // 5000000000 is beyond the largest Int32 (2147483647), so big must be read as a long, and
        // 255 is the top of a byte. The explicit null for label must overwrite its starting value,
        // "default".
        Assert.Equal((2.5f, 0.125, -12, 5000000000L, (byte)255, null, true, FireMode.Burst), (p.speed, p.precise, p.ammo, p.big, p.small, p.label, p.armed, p.mode));
        Assert.Equal((new Vector2(4, 5), new Vector3(1, 2, 3), new Vector4(0, 1, 0, 2)), (p.size, p.offset, p.plane));
        // Three numbers given for a rotation are Euler angles in degrees, so [0, 90, 0] is a
        // quarter turn about Y.
        Assert.Equal(90f, p.aim.EulerAngles.Y, 3);
        // Hex 80 is 128, which makes the green part 128/255, about 0.502 and not exactly 0.5. With
        // no alpha digits given, alpha is 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), p.tint);
        Assert.Equal(new Rect(1, 2, 30, 40), p.area);
        // A list is read as layer numbers; the second probe gives a bare number, which is taken as
        // the mask's value.
        Assert.Equal(LayerMask.Of(0, 13), p.mask);
        Assert.Equal((9, "text"), (p.limit, p.payload));
        Assert.Equal([1, 2, 3], p.levels);
        Assert.Equal([0.5f, 1.5f], p.weights);
        Assert.Equal(500, p.prices["Beam"]);
        Assert.Equal(("Gate", 2f), (p.spot!.name, p.spot.wait));
        Assert.Same(marker, p.spot.point);
        // The asset name has to give the shared Mesh.Cube itself, not an equal copy.
        Assert.Same(Mesh.Cube, marker.GetComponent<MeshRenderer>()!.Mesh);

        Turret t = SceneObject.Find("T")!.GetComponent<Turret>()!;
        // Turret has a setting called type, but plain "type" already names the component. The "@"
        // prefix reaches the setting.
        Assert.Equal((FireMode.Auto, 3), (t.type, t.model!.Corners));
        // Looking the asset up again must return the same instance, so the registered factory is
        // not run for each use.
        Assert.Same(t.model, Assets.Find("shape", "Triangle"));
        // List items are paths like any other reference, and "/T" leads back to the object that
        // owns the list.
        Assert.Equal([marker, t.Transform], t.guards);
        Assert.Equal((2, 3), (t.cell.x, t.cell.y));
        Assert.Same(marker, t.cell.marker);
        Assert.Equal(["a", "b"], t.route.Select(w => w.name));
        // References are resolved inside nested objects within lists too, each for its own item.
        Assert.Same(t.Transform, t.route[0].point);
        Assert.Same(marker, t.route[1].point);
        ValueProbe q = t.GetComponent<ValueProbe>()!;
        // Three colour numbers leave alpha at 1, and null is accepted for limit because it is
        // nullable.
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f, 1f), new LayerMask(5), (int?)null), (q.tint, q.mask, q.limit));
        // This probe's text leaves label out, so the starting value stays, unlike P's explicit
        // null.
        Assert.Equal("default", q.label);
    }

    /// <summary>
    /// Each row is a scene text and the start of the message it must cause, in the order file,
    /// object, field, problem. The object is its path, such as /A/B, or its index, such as [0],
    /// when the name cannot be used. The file is Bad.scene.json for a fault in the scene text and
    /// the template's own file for a fault inside a template: placing "Broken" is reported in
    /// Broken.json. A new row may need its template or asset registered in the theory below.
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { """[ { "name": "A", } ,, ]""", "Bad.scene.json: line 1: not valid JSON: " },
        { """{ "things": [] }""", "Bad.scene.json: things: unknown field (a scene file holds \"objects\")" },
        { """[ { "tag": "Enemy" } ]""", "Bad.scene.json: [0]: name: missing (every object needs a name)" },
        { """[ { "name": "A", "colour": 1 } ]""", "Bad.scene.json: /A: colour: unknown field (an object has name, active, tag, layer, position, rotation, scale, components, children, template, overrides or unpack)" },
        { """[ { "name": "A", "children": [ { "template": "Gun", "unpack": true } ] } ]""",
          "Bad.scene.json: /A/Gun: unpack: only a template placed at the top of a scene file can be unpacked" },
        { """[ { "template": "Gun", "unpack": true, "position": [1, 0, 0] } ]""",
          "Bad.scene.json: /Gun: position: an unpacked template's root is dropped, so it takes no position" },
        { """[ { "template": "Gun", "unpack": true } ]""",
          "Bad.scene.json: /Gun: unpack: the root of an unpacked template holds nothing but children (it has a Turret)" },
        { """[ { "name": "Sight" }, { "template": "Empty", "unpack": true, "children": [ { "name": "Sight" } ] } ]""",
          "Bad.scene.json: /Empty: unpack: the scene already has a top object \"Sight\"" },
        { """[ { "name": "A", "name": "B" } ]""", "Bad.scene.json: [0]: name: given twice" },
        { """[ { "name": "A", "layer": 40 } ]""", "Bad.scene.json: /A: layer: expected a layer 0..31, got 40" },
        { """[ { "name": "A", "position": [1, 2] } ]""", "Bad.scene.json: /A: position: expected [x, y, z], got [1,2]" },
        { """[ { "name": "A", "components": [ { "type": "Nope" } ] } ]""", "Bad.scene.json: /A: components[0].type: unknown component type \"Nope\"" },
        { """[ { "name": "A", "components": [ { "type": "Twin" } ] } ]""",
          "Bad.scene.json: /A: components[0].type: component type \"Twin\" is ambiguous: Deadwave.Engine.Tests.Left.Twin, Deadwave.Engine.Tests.Right.Twin" },
        { """[ { "name": "A", "components": [ { "type": "Transform" } ] } ]""",
          "Bad.scene.json: /A: components[0].type: every object has its one Transform; set position, rotation and scale on the object" },
        { """[ { "name": "A", "components": [ { "type": "CallCounter", "Count": 1 } ] } ]""",
          "Bad.scene.json: /A: CallCounter.Count: unknown field (CallCounter has no setting of that name; did you mean count?)" },
        { """[ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "CallCounter", "count": "many" } ] } ] } ]""",
          "Bad.scene.json: /A/B: CallCounter.count: expected a whole number (Int32), got \"many\"" },
        { """[ { "name": "A", "components": [ { "type": "ValueProbe", "mode": "Burts" } ] } ]""",
          "Bad.scene.json: /A: ValueProbe.mode: expected one of Single, Burst, Auto, got \"Burts\"" },
        { """[ { "name": "A", "components": [ { "type": "ValueProbe", "spot": { "wait": "long" } } ] } ]""",
          "Bad.scene.json: /A: ValueProbe.spot.wait: expected a number, got \"long\"" },
        { """[ { "name": "A", "components": [ { "type": "ValueProbe", "levels": [1, 2.5] } ] } ]""",
          "Bad.scene.json: /A: ValueProbe.levels[1]: expected a whole number (Int32), got 2.5" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "target": "/Nobody" } ] } ]""",
          "Bad.scene.json: /A: Turret.target: \"/Nobody\": no object \"Nobody\" at the top of the file" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "muzzle": "./Barrel/Muzzle" } ], "children": [ { "name": "Barrel" } ] } ]""",
          "Bad.scene.json: /A: Turret.muzzle: \"./Barrel/Muzzle\": /A/Barrel has no child \"Muzzle\"" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "target": "../../Up" } ] } ]""",
          "Bad.scene.json: /A: Turret.target: \"../../Up\" goes above the top of /A" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "counter": "." } ] } ]""",
          "Bad.scene.json: /A: Turret.counter: /A has no CallCounter component" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "target": "Enemy" } ] } ]""",
          "Bad.scene.json: /A: Turret.target: expected a path (\"/Top/Child\", \"./Child\" or \"../Sibling\") or \"template:Name\", got \"Enemy\"" },
        { """[ { "template": "Nope" } ]""", "Bad.scene.json: [0]: template: no template \"Nope\" (content/templates/Nope.json does not exist)" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "shell": "template:Nope" } ] } ]""",
          "Bad.scene.json: /A: Turret.shell: no template \"Nope\" (content/templates/Nope.json does not exist)" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "counter": "template:Empty" } ] } ]""",
          "Bad.scene.json: /A: Turret.counter: the root of template \"Empty\" has no CallCounter component" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "model": "shape:Nope" } ] } ]""",
          "Bad.scene.json: /A: Turret.model: unknown asset \"shape:Nope\"" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "model": "sound:Beep" } ] } ]""",
          "Bad.scene.json: /A: Turret.model: \"sound:Beep\" is a TestSound, not a TestShape" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "onFire": [ { "target": ".", "component": "CallCounter", "method": "Explode" } ] } ] } ]""",
          "Bad.scene.json: /A: Turret.onFire[0].method: CallCounter has no operation \"Explode\" with at most one parameter" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "onFire": [ { "target": ".", "component": "Countr", "method": "Add" } ] } ] } ]""",
          "Bad.scene.json: /A: Turret.onFire[0].component: unknown component type \"Countr\"" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "onFire": [ { "target": ".", "component": "CallCounter", "method": "Add", "arg": "five" } ] } ] } ]""",
          "Bad.scene.json: /A: Turret.onFire[0].arg: expected a whole number (Int32), got \"five\"" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "onFire": [ { "target": ".", "component": "CallCounter", "method": "Add" } ] } ] } ]""",
          "Bad.scene.json: /A: Turret.onFire[0].arg: CallCounter.Add needs an argument: a whole number (Int32)" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "onFire": [ { "target": ".", "component": "CallCounter", "method": "Bump", "arg": 1 } ] } ] } ]""",
          "Bad.scene.json: /A: Turret.onFire[0].arg: CallCounter.Bump takes no argument" },
        { """[ { "name": "A", "components": [ { "type": "Turret", "onFire": [ { "target": ".", "component": "CallCounter", "method": "Bump" } ] } ] } ]""",
          "Bad.scene.json: /A: Turret.onFire[0].target: /A has no CallCounter component" },
        { """[ { "name": "A", "overrides": { "B": {} } } ]""",
          "Bad.scene.json: /A: overrides: only a placed template (an entry with \"template\") has objects to override" },
        { """[ { "template": "Gun", "overrides": { "Barrel/Nozzle": {} } } ]""",
          "Bad.scene.json: /Gun: overrides[\"Barrel/Nozzle\"]: the placed template has no object \"Barrel/Nozzle\"" },
        { """[ { "template": "Gun", "overrides": { "/Gun/Barrel": {} } } ]""",
          "Bad.scene.json: /Gun: overrides[\"/Gun/Barrel\"]: expected a path of child names below the placed template (\"Child/Grandchild\")" },
        { """[ { "template": "Gun", "overrides": { "Barrel": { "name": "Pipe" } } } ]""",
          "Bad.scene.json: /Gun/Barrel: name: unknown field (an override changes active, tag, layer, position, rotation, scale, components or children)" },
        { """[ { "template": "Gun", "overrides": { "Sight": { "components": [ { "type": "CallCounter", "count": "lots" } ] } } } ]""",
          "Bad.scene.json: /Gun/Sight: CallCounter.count: expected a whole number (Int32), got \"lots\"" },
        { """[ { "template": "Broken" } ]""", "Broken.json: /Broken: CallCounter.nope: unknown field (CallCounter has no setting of that name)" },
        { """[ { "template": "Loop" } ]""", "Loop.json: /Loop/children[0]: template: template \"Loop\" places itself (Loop → Loop)" },
        { """[ { "name": "A", "components": [ { "type": "Turret" }, { "type": "Aimer" } ] } ]""",
          "Bad.scene.json: /A: Aimer: requires a CallCounter on the same object; add { \"type\": \"CallCounter\" } to its components" },
        { """[ { "name": "A", "components": [ { "type": "CallCounter" }, { "type": "Aimer" }, { "type": "Turret" } ] } ]""",
          "Bad.scene.json: /A: Aimer: requires its Turret before it in the components (it uses what the Turret builds when it wakes)" },
        { """[ { "template": "Loose Aimer" } ]""",
          "Loose Aimer.json: /Loose Aimer/Sight: Aimer: requires a Turret on the same object; add { \"type\": \"Turret\" } to its components" },
        { """[ { "template": "Orphan" } ]""", "Orphan.json: /Orphan: template: no template \"Nope\" (content/templates/Nope.json does not exist)" },
        { """[ { "template": "Ping" } ]""", "Pong.json: /Pong: template: template \"Ping\" is based on itself (Ping → Pong → Ping)" },
        { """[ { "template": "Mirror" } ]""", "Mirror.json: /Mirror: template: template \"Mirror\" is based on itself (Mirror → Mirror)" },
        { """[ { "template": "Breeder" } ]""",
          "Breeder.json: /Breeder: Turret.shell: template \"Breeder\" refers to itself through its settings (Breeder → Breeder), so its copies could make copies without end" },
        { """[ { "template": "Hen" } ]""",
          "Egg.json: /Egg: Turret.shell: template \"Hen\" refers to itself through its settings (Hen → Egg → Hen), so its copies could make copies without end" },
        { """[ { "template": "Chain 0" } ]""",
          $"Chain {Templates.MaxNesting}.json: templates are built inside one another more than {Templates.MaxNesting} deep (Chain 0 → Chain 1 → Chain 2 → … → Chain {Templates.MaxNesting - 2} → Chain {Templates.MaxNesting - 1} → Chain {Templates.MaxNesting})" },
        { """[ { "template": "Deep 0" } ]""",
          $"Deep {Templates.MaxNesting}.json: templates are built inside one another more than {Templates.MaxNesting} deep (Deep 0 → Deep 1 → Deep 2 → … → Deep {Templates.MaxNesting - 2} → Deep {Templates.MaxNesting - 1} → Deep {Templates.MaxNesting})" },
    };

    /// <summary>
    /// Registers everything the rows may refer to, then loads one row. Faulty templates can sit
    /// beside rows that never use them because a template's text is judged only when it is needed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void BrokenScenesFailWithTheFileObjectAndField(string json, string expected)
    {
        // A root with no components and no children: it serves the rows about a missing
        // CallCounter and the one about clashing top names.
        RegisterTemplate("Empty", "{}");
        RegisterTemplate("Broken", """{ "components": [ { "type": "CallCounter", "nope": 1 } ] }""");
        // The inner placement has no name, which is why the expected message says children[0] and
        // not a child's name.
        RegisterTemplate("Loop", """{ "children": [ { "template": "Loop" } ] }""");
        RegisterTemplate("Orphan", """{ "template": "Nope" }""");
        // Sight has the CallCounter that Aimer needs but no Turret, so only the Turret can be
        // reported as missing.
        RegisterTemplate("Loose Aimer", """{ "children": [ { "name": "Sight", "components": [ { "type": "CallCounter" }, { "type": "Aimer" } ] } ] }""");
        // Ping and Pong are each based on the other. The message names Pong.json, the file holding
        // the link that closes the ring.
        RegisterTemplate("Ping", """{ "template": "Pong" }""");
        RegisterTemplate("Pong", """{ "template": "Ping" }""");
        RegisterTemplate("Mirror", """{ "template": "Mirror", "name": "Mirror" }""");
        // Neither a base nor a placement, but a ring through a setting. Breeder closes it alone,
        // and Hen and Egg close it in two steps.
        RegisterTemplate("Breeder", """{ "components": [ { "type": "Turret", "shell": "template:Breeder" } ] }""");
        RegisterTemplate("Hen", """{ "components": [ { "type": "Turret", "shell": "template:Egg" } ] }""");
        RegisterTemplate("Egg", """{ "components": [ { "type": "Turret", "shell": "template:Hen" } ] }""");
        // Thousands of templates each based on, or placing, the next: refused long before the stack runs out.
        for (int i = 0; i < 3000; i++)
        {
            // With "$$" only doubled braces are filled in, so the single ones stay as JSON. For i
            // = 0 this registers Chain 0 based on Chain 1. The last one names Chain 3000, which is
            // not registered, so Templates.MaxNesting must stay below 3000 for the depth message
            // to come first.
            RegisterTemplate($"Chain {i}", $$"""{ "template": "Chain {{i + 1}}" }""");
            // The same depth reached by placing children instead of by bases, so that both ways of
            // nesting meet the limit.
            RegisterTemplate($"Deep {i}", $$"""{ "children": [ { "template": "Deep {{i + 1}}" } ] }""");
        }
        // The asset exists but has the wrong type for Turret.model, which is a different error
        // from an unknown asset.
        Assets.Register("sound", "Beep", () => new TestSound());

        // The name "Bad" becomes the "Bad.scene.json" at the front of the expected messages.
        var e = Assert.Throws<SceneLoadException>(() => LoadSceneFromString(json, "Bad"));

        // Only the start is compared, because the invalid JSON row goes on with the parser's own
        // wording.
        Assert.StartsWith(expected, e.Message);
        // Each message must fit on one line of a log, including any text taken over from the JSON
        // parser.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Uses real files where the other tests register text. It covers a template in a subfolder, a
    /// scene written as an object with "objects", and a failed load while another scene is running.
    /// </summary>
    [Fact]
    public void ScenesAndTemplatesLoadFromTheContentFolderByName()
    {
        string content = Path.Combine(NewTempDirectory(), "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "templates", "Props"));
        // Has to be set before the first load, since names are looked up below this folder.
        App.ContentDirectory = content;
        File.WriteAllText(Path.Combine(content, "templates", "Props", "Crate.json"), """{ "name": "Crate", "components": [ { "type": "CallCounter", "count": 2 } ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Yard.scene.json"), """{ "objects": [ { "template": "Props/Crate" }, { "template": "Props/Crate", "name": "Crate 2" } ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Broken.scene.json"), """[ { "name": "Crate", "components": [ { "type": "CallCounter", "count": true } ] } ]""");

        // The result is read only after a Step, unlike LoadNow, which the next test expects to
        // throw from the call itself.
        SceneManager.LoadScene("Yard");
        Step();
        Assert.Equal("Yard", SceneManager.ActiveScene.Name);
        // Exactly two counters are found, so the cached Props/Crate template, which also has a
        // count of 2, is not among the scene's objects.
        Assert.Equal([2, 2], SceneObject.FindObjectsOfType<CallCounter>().Select(c => c.count));

        // A broken file leaves the running scene as it was and says why.
        SceneManager.LoadScene("Broken");
        Step();
        Assert.Equal("Yard", SceneManager.ActiveScene.Name);
        // A failed LoadScene does not throw here but logs an error, with the file named from the
        // content folder down.
        Assert.True(LogSink.Contains("content/scenes/Broken.scene.json: /Crate: CallCounter.count: expected a whole number (Int32), got true", LogLevel.Error));
    }

    /// <summary>
    /// Covers climbing out, an absolute path, a subfolder and a bare "..". "scenes/Sample" is
    /// refused too, although a template name such as "Props/Crate" may contain a slash.
    /// </summary>
    [Theory]
    [InlineData("../../x")]
    [InlineData("/tmp/Sample")]
    [InlineData("scenes/Sample")]
    [InlineData("..")]
    public void ASceneIsLoadedByNameOnlyNeverByAPath(string name)
    {
        var e = Assert.Throws<SceneLoadException>(() => SceneManager.LoadNow(name));

        // The message goes on to name a folder, which is left out of the comparison.
        Assert.StartsWith($"\"{name}\" is not a scene name: scenes are named by their file in ", e.Message);
    }
}
