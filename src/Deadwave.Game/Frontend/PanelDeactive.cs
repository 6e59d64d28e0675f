namespace Deadwave.Game;

/// <summary>Lets a button hide the panel it sits on.</summary>
public sealed class PanelDeactive : Behaviour
{
    public void Exit() => SceneObject.SetActive(false);
}
