namespace Deadwave.Game;

/// <summary>On the level list: applies the level locks once more when the list first shows.</summary>
public sealed class LevelsMenu : Behaviour
{
    protected override void Start()
    {
        UIManager? ui = UIManager.instance;
        if (!ui.Exists()) return;
        ui.lockLevels();
        ui.CheckValuess();
    }
}
