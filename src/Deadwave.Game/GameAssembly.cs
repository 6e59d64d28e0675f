namespace Deadwave.Game;

/// <summary>Makes the game's components known to scene files (by class name) before a scene loads.</summary>
public static class GameAssembly
{
    public static void Register()
    {
        ComponentTypes.Register(typeof(GameAssembly).Assembly);
        Runtime.AddStaticReset(GameStatics.Reset);
        WeaponMaterials.Register();
    }
}
