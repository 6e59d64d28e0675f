using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Vector helpers for the left-handed world (+X right, +Y up, +Z forward), angles in degrees.</summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 Up => Vector3.UnitY;
        public static Vector3 Down => -Vector3.UnitY;
        public static Vector3 Forward => Vector3.UnitZ;
        public static Vector3 Back => -Vector3.UnitZ;
        public static Vector3 Right => Vector3.UnitX;
        public static Vector3 Left => -Vector3.UnitX;

        /// <summary>Unsigned angle between two directions, 0..180 degrees (0 when either is zero).</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f) return 0f;
            float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/>, signed by the turn about <paramref name="axis"/>.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            return sign < 0f ? -angle : angle;
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            Vector3 delta = target - current;
            float distance = delta.Length();
            if (distance <= maxDistanceDelta || distance < 1e-9f) return target;
            return current + delta / distance * maxDistanceDelta;
        }

        /// <summary>Linear interpolation with <paramref name="t"/> clamped to 0..1.</summary>
        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    }

    extension(Vector3 v)
    {
        /// <summary>The unit vector along <c>v</c>, or zero for a (nearly) zero vector.</summary>
        public Vector3 Normalized
        {
            get
            {
                float length = v.Length();
                return length > 1e-5f ? v / length : Vector3.Zero;
            }
        }

        /// <summary>The vector with its height set to 0.</summary>
        public Vector3 Horizontal => new(v.X, 0f, v.Z);
    }

    extension(Vector2 v)
    {
        public Vector2 Normalized
        {
            get
            {
                float length = v.Length();
                return length > 1e-5f ? v / length : Vector2.Zero;
            }
        }
    }
}
