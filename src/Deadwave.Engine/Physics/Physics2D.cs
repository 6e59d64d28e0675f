/*
 * Holds the gravity that planar steps apply to dynamic bodies; Reset restores the default and
 * subscribes the planar step on its first call only.
 */
using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Settings of the planar simulation.</summary>
public static class Physics2D
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    public static Vector2 Gravity { get; set; } = DefaultGravity;

    private static bool hooked;

    internal static void Reset()
    {
        if (!hooked)
        {
            hooked = true;
            Physics2DWorld.Hook();
        }
        Gravity = DefaultGravity;
    }
}
