using System.Numerics;

namespace Deadwave.Engine;

/// <summary>One rigid piece of a skinned body: a mesh that follows a bone, with an offset.</summary>
public sealed class SkinPart
{
    public Transform? Bone;
    public Mesh? Mesh;
    public Vector3 Offset;
    public Vector3 Scale = Vector3.One;
    public Vector3 Rotation;

    private Matrix4x4 local = Matrix4x4.Identity;
    private Vector3 madeFromOffset, madeFromScale = Vector3.One, madeFromRotation;

    /// <summary>The part's placement on its bone; made again only when the offset, scale or rotation changed.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (Offset != madeFromOffset || Scale != madeFromScale || Rotation != madeFromRotation)
            {
                local = Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Quaternion.Euler(Rotation)) * Matrix4x4.CreateTranslation(Offset);
                madeFromOffset = Offset;
                madeFromScale = Scale;
                madeFromRotation = Rotation;
            }
            return local;
        }
    }

    /// <summary>The part's matrix in the world: its placement on the bone, then the bone's.</summary>
    public Matrix4x4 WorldMatrix => LocalMatrix * Bone!.LocalToWorldMatrix;
}

/// <summary>
/// A body drawn as rigid parts that follow bones (the procedural zombies): one material for the whole
/// body, so dissolving or tinting it affects every part.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public List<SkinPart> Parts = [];

    public override Bounds Bounds
    {
        get
        {
            Bounds? box = null;
            foreach (SkinPart part in Parts)
            {
                if (part.Mesh == null || !part.Bone.Exists()) continue;
                Bounds b = part.Mesh.Bounds.Transformed(part.WorldMatrix);
                box = box?.Encapsulate(b) ?? b;
            }
            return box ?? new Bounds(Transform.Position, default);
        }
    }
}
