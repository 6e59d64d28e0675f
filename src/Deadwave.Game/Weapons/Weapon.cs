namespace Deadwave.Game;

/// <summary>The game's own first-person weapon. For now only the crosshair switch the game manager uses.</summary>
public sealed class Weapon : Behaviour
{
    public static Weapon? GlobalRefrence;

    public static Weapon? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    /// <summary>Whether the weapon draws its crosshair.</summary>
    public bool showCrosshair = true;
}
