namespace Deadwave.Game;

/// <summary>
/// The player's play controls (fire, reload, weapon choice, use, movement), read through <see cref="TouchInput"/>
/// but only while the level takes play input: while the game manager has the level's clock stopped (paused,
/// behind a result panel, from the player's death on) every button reads as up and every axis as 0, so nothing
/// pressed then acts behind the panel, nor late once play resumes. Menus and panels read the devices as usual.
/// </summary>
public static class PlayInput
{
    /// <summary>True unless the level's game manager has stopped play; scenes without one always take play input.</summary>
    public static bool Open => GameManager.instance is not { } manager || manager.TakesPlayInput;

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
