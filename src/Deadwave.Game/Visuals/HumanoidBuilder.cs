namespace Deadwave.Game;

/// <summary>
/// Builds a zombie's body: the bone hierarchy (Hips → Spine → Chest → Neck → Head; Chest → shoulders →
/// upper arms → forearms → hands; Hips → thighs → shins → feet) under a given parent, in the kind's
/// proportions, and a <see cref="SkinnedMeshRenderer"/> whose rigid parts (boxes textured from the
/// kind's body atlas) follow those bones: fourteen parts (the neck rides on the head, the shoulders on the
/// chest, the hands on the forearms), so a body costs fourteen draws. The model stands on its parent's
/// origin facing +Z. Bones start unrotated; <see cref="ZombieRig"/> poses them.
/// </summary>
public static class HumanoidBuilder
{
    private static readonly Dictionary<ZombieLook, Dictionary<ZombieBone, Mesh>> MeshCache = [];
    private static readonly Lock Gate = new();

    /// <summary>
    /// Creates the bones under <paramref name="parent"/> and fills <paramref name="renderer"/>'s parts (a new
    /// renderer on the parent's object when none is given). Returns the bones by <see cref="ZombieBone"/>.
    /// </summary>
    public static Dictionary<ZombieBone, Transform> Build(Transform parent, ZombieLook look, SkinnedMeshRenderer? renderer = null)
    {
        BodyShape shape = BodyShape.For(look);
        Dictionary<ZombieBone, Mesh> meshes = MeshesFor(look, shape);
        var bones = new Dictionary<ZombieBone, Transform>();
        float k = shape.Scale;

        Transform Bone(ZombieBone bone, Transform under, Vector3 local)
        {
            var obj = new SceneObject(bone.ToString());
            obj.Transform.SetParent(under, worldPositionStays: false);
            obj.Transform.LocalPosition = local * k;
            bones[bone] = obj.Transform;
            return obj.Transform;
        }

        Transform hips = Bone(ZombieBone.Hips, parent, new Vector3(0f, shape.HipHeight / k, 0f));
        Transform spine = Bone(ZombieBone.Spine, hips, new Vector3(0f, 0.1f, 0f));
        Transform chest = Bone(ZombieBone.Chest, spine, new Vector3(0f, shape.Spine, 0f));
        Transform neck = Bone(ZombieBone.Neck, chest, new Vector3(0f, shape.Chest, 0f));
        Bone(ZombieBone.Head, neck, new Vector3(0f, 0.08f, 0f));
        foreach ((float side, ZombieBone shoulder, ZombieBone upper, ZombieBone fore, ZombieBone hand) in Arms)
        {
            Transform s = Bone(shoulder, chest, new Vector3(side * (shape.ShoulderWidth - shape.Limb * 0.5f), shape.Chest - 0.05f, 0f));
            Transform u = Bone(upper, s, new Vector3(side * shape.Limb * 0.5f, 0f, 0f));
            Transform f = Bone(fore, u, new Vector3(0f, -shape.UpperArm, 0f));
            Bone(hand, f, new Vector3(0f, -shape.Forearm, 0f));
        }
        foreach ((float side, ZombieBone thigh, ZombieBone shin, ZombieBone foot) in Legs)
        {
            Transform t = Bone(thigh, hips, new Vector3(side * shape.HipWidth * 0.5f, -0.03f, 0f));
            Transform s = Bone(shin, t, new Vector3(0f, -shape.Thigh, 0f));
            Bone(foot, s, new Vector3(0f, -shape.Shin, 0f));
        }

        renderer ??= parent.SceneObject.GetComponent<SkinnedMeshRenderer>() ?? parent.SceneObject.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterial = MaterialLibrary.ZombieSkin(look);
        renderer.Parts.Clear();
        foreach ((ZombieBone bone, Mesh mesh) in meshes) renderer.Parts.Add(new SkinPart { Bone = bones[bone], Mesh = mesh });

        if (look == ZombieLook.Hunter)
        {
            // Glowing eyes: their own renderer, since the body's one material cannot glow in places.
            var eyes = new SceneObject("Eyes");
            eyes.Transform.SetParent(bones[ZombieBone.Head], worldPositionStays: false);
            eyes.AddComponent<MeshRenderer>().Mesh = EyesMesh(shape);
            eyes.GetComponent<MeshRenderer>()!.SharedMaterial = MaterialLibrary.Require("HunterEyes");
        }
        return bones;
    }

    private static readonly (float, ZombieBone, ZombieBone, ZombieBone, ZombieBone)[] Arms =
    [
        (-1f, ZombieBone.LeftShoulder, ZombieBone.LeftUpperArm, ZombieBone.LeftForearm, ZombieBone.LeftHand),
        (1f, ZombieBone.RightShoulder, ZombieBone.RightUpperArm, ZombieBone.RightForearm, ZombieBone.RightHand),
    ];

    private static readonly (float, ZombieBone, ZombieBone, ZombieBone)[] Legs =
    [
        (-1f, ZombieBone.LeftThigh, ZombieBone.LeftShin, ZombieBone.LeftFoot),
        (1f, ZombieBone.RightThigh, ZombieBone.RightShin, ZombieBone.RightFoot),
    ];

    /// <summary>The part meshes of a kind, in bone space, built once per kind and shared by every body.</summary>
    public static IReadOnlyDictionary<ZombieBone, Mesh> PartMeshes(ZombieLook look) => MeshesFor(look, BodyShape.For(look));

    private static Dictionary<ZombieBone, Mesh> MeshesFor(ZombieLook look, BodyShape shape)
    {
        lock (Gate)
        {
            if (MeshCache.TryGetValue(look, out var cached)) return cached;
            var meshes = BuildMeshes(look, shape);
            MeshCache[look] = meshes;
            return meshes;
        }
    }

    /// <summary>A vertical slice (top..bottom, 0..1) of an atlas cell.</summary>
    private static Rect Slice((int X, int Y) cell, float top, float bottom)
    {
        Rect r = BodyAtlas.Uv(cell);
        return new Rect(r.X, r.Y + r.Height * top, r.Width, r.Height * (bottom - top));
    }

    private static Func<BoxFace, Rect> Faces((int, int) front, (int, int) back, (int, int) side, (int, int)? top = null, float from = 0f, float to = 1f) =>
        face => face switch
        {
            BoxFace.Front => Slice(front, from, to),
            BoxFace.Back => Slice(back, from, to),
            BoxFace.Top or BoxFace.Bottom => Slice(top ?? side, 0f, 0.3f),
            _ => Slice(side, from, to),
        };

    private static Dictionary<ZombieBone, Mesh> BuildMeshes(ZombieLook look, BodyShape s)
    {
        float k = s.Scale;
        string prefix = "Zombie" + look + ".";
        var meshes = new Dictionary<ZombieBone, Mesh>();
        void Part(ZombieBone bone, MeshBuilder b) => meshes[bone] = b.Build(prefix + bone);
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * k;

        var skin = Faces(BodyAtlas.Skin, BodyAtlas.Skin, BodyAtlas.Skin);
        var trousers = Faces(BodyAtlas.TrousersFront, BodyAtlas.TrousersSide, BodyAtlas.TrousersSide);
        (int, int) bellyCell = s.Belly > 0f ? BodyAtlas.Belly : BodyAtlas.ShirtFront;

        Part(ZombieBone.Hips, new MeshBuilder().Box(V(0f, 0.03f, 0f), V(s.TorsoWidth * 0.88f, 0.17f, s.TorsoDepth * 0.95f), null,
            Faces(BodyAtlas.TrousersFront, BodyAtlas.TrousersSide, BodyAtlas.TrousersSide, null, 0f, 0.35f)));
        var abdomen = new MeshBuilder().TaperedBox(V(0f, s.Spine * 0.5f, s.Belly * 0.25f), V(s.TorsoWidth * 0.86f, s.Spine, s.TorsoDepth + s.Belly * 0.5f),
            new Vector2(s.TorsoWidth * 0.92f, s.TorsoDepth + s.Belly * 0.3f) * k, null,
            Faces(bellyCell, BodyAtlas.ShirtBack, BodyAtlas.ShirtSide, null, 0.6f, 1f));
        if (s.Belly > 0f)
            abdomen.Ellipsoid(V(0f, s.Spine * 0.45f, s.TorsoDepth * 0.3f + s.Belly * 0.3f), V(s.TorsoWidth * 0.5f, s.Spine * 0.75f, s.Belly + s.TorsoDepth * 0.3f),
                null, 8, 12, Slice(BodyAtlas.Belly, 0.1f, 0.9f));
        Part(ZombieBone.Spine, abdomen);
        var chest = new MeshBuilder().TaperedBox(V(0f, s.Chest * 0.5f, 0f), V(s.TorsoWidth * 0.92f, s.Chest, s.TorsoDepth + s.Belly * 0.3f),
            new Vector2(s.TorsoWidth, s.TorsoDepth * 0.9f) * k, null,
            Faces(BodyAtlas.ShirtFront, BodyAtlas.ShirtBack, BodyAtlas.ShirtSide, null, 0f, 0.6f));
        // The head carries the neck as a stub below it: one part fewer to draw per body.
        var head = new MeshBuilder().TaperedBox(V(0f, s.Head * 0.55f, 0.01f), V(s.Head * 0.85f, s.Head * 1.1f, s.Head),
            new Vector2(s.Head * 0.95f, s.Head * 1.05f) * k, null, Faces(BodyAtlas.Face, BodyAtlas.HeadSide, BodyAtlas.HeadSide, BodyAtlas.HeadTop));
        head.Box(V(0f, -0.035f, 0f), V(0.1f, 0.1f, 0.1f), null, skin);
        Part(ZombieBone.Head, head);

        var sleeve = Faces(BodyAtlas.Sleeve, BodyAtlas.Sleeve, BodyAtlas.Sleeve);
        foreach ((float side, ZombieBone _, ZombieBone upper, ZombieBone fore, ZombieBone _) in Arms)
        {
            // Shoulders hardly move on their own: they are part of the chest's mesh.
            chest.Box(V(side * (s.ShoulderWidth - s.Limb * 0.6f), s.Chest - 0.06f, 0f), V(s.Limb * 1.3f, s.Limb * 0.9f, s.Limb * 1.2f), null,
                s.Sleeves > 0 ? sleeve : Faces(BodyAtlas.ShirtSide, BodyAtlas.ShirtSide, BodyAtlas.ShirtSide));
            Part(upper, new MeshBuilder().TaperedBox(V(0f, -s.UpperArm * 0.5f, 0f), V(s.Limb * 0.85f, s.UpperArm, s.Limb * 0.85f),
                new Vector2(s.Limb, s.Limb) * k, null, s.Sleeves >= 1 ? sleeve : skin));
            var forearm = new MeshBuilder().TaperedBox(V(0f, -s.Forearm * 0.5f, 0f), V(s.Limb * 0.7f, s.Forearm, s.Limb * 0.7f),
                new Vector2(s.Limb * 0.85f, s.Limb * 0.85f) * k, null, s.Sleeves >= 2 ? sleeve : skin);
            // The hand rides on the forearm's mesh, bent a little at the wrist, fingers curled into claws.
            var hands = Faces(BodyAtlas.Hand, BodyAtlas.Hand, BodyAtlas.Hand);
            Quaternion wrist = Quaternion.Euler(-10f, 0f, 0f);
            forearm.Box(V(0f, -s.Forearm, 0f) + Vector3.Transform(V(0f, -0.06f, 0.005f), wrist), V(s.Limb * 0.75f, 0.12f, s.Limb * 0.4f), wrist, hands);
            forearm.Box(V(0f, -s.Forearm, 0f) + Vector3.Transform(V(0f, -0.14f, 0.02f), wrist), V(s.Limb * 0.7f, 0.05f, s.Limb * 0.3f),
                wrist * Quaternion.Euler(-30f, 0f, 0f), hands);
            Part(fore, forearm);
        }
        Part(ZombieBone.Chest, chest);
        foreach ((float _, ZombieBone thigh, ZombieBone shin, ZombieBone foot) in Legs)
        {
            Part(thigh, new MeshBuilder().TaperedBox(V(0f, -s.Thigh * 0.5f, 0f), V(s.Limb * 1.15f, s.Thigh, s.Limb * 1.2f),
                new Vector2(s.Limb * 1.5f, s.Limb * 1.55f) * k, null, trousers));
            Part(shin, new MeshBuilder().TaperedBox(V(0f, -s.Shin * 0.5f, 0f), V(s.Limb * 0.9f, s.Shin, s.Limb * 0.95f),
                new Vector2(s.Limb * 1.15f, s.Limb * 1.2f) * k, null, trousers));
            Part(foot, new MeshBuilder().Box(V(0f, -s.Ankle * 0.3f, 0.06f), V(s.Limb * 1.05f, s.Ankle * 1.4f + 0.02f, 0.26f), null,
                Faces(BodyAtlas.Shoe, BodyAtlas.Shoe, BodyAtlas.Shoe)));
        }
        return meshes;
    }

    private static Mesh EyesMesh(BodyShape s)
    {
        float k = s.Scale;
        var b = new MeshBuilder();
        foreach (float x in (ReadOnlySpan<float>)[-0.045f, 0.045f])
            b.Box(new Vector3(x, s.Head * 0.6f, s.Head * 0.5f + 0.013f) * k, new Vector3(0.035f, 0.018f, 0.01f) * k);
        return b.Build("HunterEyes");
    }
}
