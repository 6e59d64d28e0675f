namespace Deadwave.Game;

/// <summary>
/// The player's play controls (fire, reload, weapon choice, use, movement), read through <see cref="TouchInput"/>
/// but only while the level takes play input: while the game manager has the level's clock stopped (paused,
/// behind a result panel, from the player's death on) every button reads as up and every axis as 0, so nothing
/// pressed then acts behind the panel, nor late once play resumes. Menus and panels read the devices as usual.
/// </summary>
public static class PlayInput
{
    // The frame in which the scene was found to have no game manager: the training grounds have none, and every
    // read of a control would otherwise search the whole scene for it again. No game manager comes into being
    // within a frame (scenes change at its end; a level's is active from the load), so the answer holds for the rest of the frame.
    private static long noManagerFrame = -1;

    internal static void Reset() => noManagerFrame = -1;

    /// <summary>True unless the level's game manager has stopped play; scenes without one always take play input.</summary>
    public static bool Open
    {
        get
        {
            if (noManagerFrame == Time.FrameCount) return true;
            if (GameManager.instance is { } manager) return manager.TakesPlayInput;
            noManagerFrame = Time.FrameCount;
            return true;
        }
    }

    /// <summary>Held this frame.</summary>
    public static bool GetButton(string name) => Open && TouchInput.GetButton(name);

    /// <summary>Went down this frame.</summary>
    public static bool GetButtonDown(string name) => Open && TouchInput.GetButtonDown(name);

    /// <summary>Went up this frame.</summary>
    public static bool GetButtonUp(string name) => Open && TouchInput.GetButtonUp(name);

    /// <summary>The axis in −1..1, 0 while play is stopped.</summary>
    public static float GetAxis(string name) => Open ? TouchInput.GetAxis(name) : 0f;

    /// <summary>An engine axis unclamped (the mouse wheel), 0 while play is stopped.</summary>
    public static float GetEngineAxis(string name) => Open ? Input.GetAxis(name) : 0f;

    /// <summary>An engine axis without smoothing, 0 while play is stopped.</summary>
    public static float GetEngineAxisRaw(string name) => Open ? Input.GetAxisRaw(name) : 0f;

    /// <summary>An engine button held this frame, without the touch buttons.</summary>
    public static bool GetEngineButton(string name) => Open && Input.GetButton(name);

    /// <summary>An engine button that went down this frame, without the touch buttons.</summary>
    public static bool GetEngineButtonDown(string name) => Open && Input.GetButtonDown(name);
}
