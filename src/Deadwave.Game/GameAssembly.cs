namespace Deadwave.Game;

/// <summary>Makes the game's components (by class name) and its procedural assets known to scene files before a scene loads.</summary>
public static class GameAssembly
{
    public static void Register()
    {
        ComponentTypes.Register(typeof(GameAssembly).Assembly);
        Runtime.AddStaticReset(GameStatics.Reset);
        Visuals.Register();
        ZombieArenaScene.Register();
    }
}
