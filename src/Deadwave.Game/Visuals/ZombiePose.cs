namespace Deadwave.Game;

/// <summary>
/// A pose of the humanoid: a local rotation for every bone (bones rest unrotated) and an offset of the
/// hips from their rest point, in the model's space. Poses blend bone by bone.
/// </summary>
public sealed class ZombiePose
{
    public static readonly int BoneCount = Enum.GetValues<ZombieBone>().Length;

    public readonly Quaternion[] Rotations = Enumerable.Repeat(Quaternion.Identity, BoneCount).ToArray();
    public Vector3 HipsOffset;

    public Quaternion this[ZombieBone bone]
    {
        get => Rotations[(int)bone];
        set => Rotations[(int)bone] = value;
    }

    /// <summary>Sets a bone's rotation from Euler degrees (x pitch, y yaw, z roll).</summary>
    public ZombiePose Set(ZombieBone bone, float x, float y = 0f, float z = 0f)
    {
        Rotations[(int)bone] = Quaternion.Euler(x, y, z);
        return this;
    }

    public void CopyFrom(ZombiePose other)
    {
        Array.Copy(other.Rotations, Rotations, BoneCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>The pose <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> (0: a, 1: b).</summary>
    public static ZombiePose Blend(ZombiePose a, ZombiePose b, float t, ZombiePose? into = null)
    {
        ZombiePose r = into ?? new ZombiePose();
        t = Mathf.Clamp01(t);
        // A finished blend (the usual case) is a copy.
        if (t >= 1f || t <= 0f)
        {
            r.CopyFrom(t >= 1f ? b : a);
            return r;
        }
        for (int i = 0; i < BoneCount; i++) r.Rotations[i] = Quaternion.SlerpClamped(a.Rotations[i], b.Rotations[i], t);
        r.HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t);
        return r;
    }

    /// <summary>Poses the bones of a bone map (see the list form below).</summary>
    public void Apply(IReadOnlyDictionary<ZombieBone, Transform> bones, float hipHeight) => Apply(BoneList(bones), hipHeight);

    /// <summary>The bones of <paramref name="bones"/> by <see cref="ZombieBone"/> number (null where one is missing).</summary>
    public static Transform?[] BoneList(IReadOnlyDictionary<ZombieBone, Transform> bones)
    {
        var list = new Transform?[BoneCount];
        foreach ((ZombieBone bone, Transform t) in bones) list[(int)bone] = t;
        return list;
    }

    /// <summary>Poses the bones: each bone's local rotation, and the hips at their rest height plus the offset.</summary>
    /// <param name="bones">The bone transforms by <see cref="ZombieBone"/> number; missing or destroyed ones are skipped.</param>
    public void Apply(ReadOnlySpan<Transform?> bones, float hipHeight)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            // The bones are objects of their own; asking for those a few ahead overlaps their loading.
            if (i + Prefetch.Ahead < bones.Length) Prefetch.Object(bones[i + Prefetch.Ahead]);
            Transform? t = bones[i];
            if (!t.Exists()) continue;
            t!.LocalRotation = Rotations[i];
        }
        if (bones[(int)ZombieBone.Hips] is { } hips && hips.Exists()) hips.LocalPosition = new Vector3(0f, hipHeight, 0f) + HipsOffset;
    }
}
