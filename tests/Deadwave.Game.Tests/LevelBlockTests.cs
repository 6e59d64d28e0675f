/*
 * Builds blocks and a lamp post in a test scene and checks the components they end up with. Block
 * settings come from scene JSON, and one step passes before the collider, mesh, material and
 * navigation path are read. The lamp post is put together in code instead, with its settings made
 * while its object is inactive.
 */
namespace Deadwave.Game.Tests;

public sealed class LevelBlockTests : GameTest
{
    [Fact]
    public void ABlockIsASolidOfItsSizeWhoseTextureRunsInMetresAndTheNavigationGridAvoidsIt()
    {
        LoadSceneFromString("""
            [
              { "name": "Ground", "position": [0, -0.1, 0], "components": [ { "type": "BlockModel", "Size": [30, 0.2, 30], "Material": "material:Dirt" } ] },
              { "name": "Wall", "position": [0, 0, 0], "components": [ { "type": "BlockModel", "Size": [12, 3, 0.6], "Material": "material:Brick", "StandOnOrigin": true } ] },
              { "name": "Street", "position": [0, 0.01, 8], "components": [ { "type": "BlockModel", "Size": [4, 0.02, 30], "Material": "material:Road", "Solid": false } ] },
            ]
            """, "Blocks");
        Step();

        SceneObject wall = SceneObject.Find("Wall")!;
        BoxCollider box = wall.GetComponent<BoxCollider>()!;
        // StandOnOrigin lifts the solid by half its height, so a 3 m wall at y = 0 has its centre
        // at 1.5.
        Assert.Equal((new Vector3(12f, 3f, 0.6f), new Vector3(0f, 1.5f, 0f)), (box.Size, box.Center));
        Mesh mesh = wall.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(new Vector3(12f, 3f, 0.6f), mesh.Bounds.Size);
        // The 12 m face carries 12 m of texture coordinates, so the brick tiles at its own scale.
        Assert.Equal(12f, mesh.Uvs.Max(uv => uv.X) - mesh.Uvs.Min(uv => uv.X), 0.01f);
        Assert.Same(MaterialLibrary.Get("Brick"), wall.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Null(SceneObject.Find("Street")!.GetComponent<Collider>());

        // The wall stands between the two sides: a path goes round its end.
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), NavMesh.AllAreas, path));
        // The wall spans x = -6 to 6 and both end points lie at x = 0, so a straight path would
        // have no corner beyond 5.5.
        Assert.True(path.Corners.Any(c => MathF.Abs(c.X) > 5.5f), "the path went through the wall");
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ALampPostBringsItsLightUnlessTheSceneGivesItOne(bool withLight, int lights)
    {
        SceneObject post = Create("Post");
        // Kept inactive until Prop and WithLight are set, so that activation sees the final
        // values.
        post.SetActive(false);
        var model = post.AddComponent<PropModel>();
        model.Prop = PropLook.LampPost;
        model.WithLight = withLight;
        post.SetActive(true);
        Assert.Equal(lights, post.GetComponentsInChildren<Light>().Length);
        Assert.NotEmpty(post.GetComponentsInChildren<MeshRenderer>());
    }
}
