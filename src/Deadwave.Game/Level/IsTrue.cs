using System.Collections;

namespace Deadwave.Game;

/// <summary>The grenade throw gate on the grenade button: counts an allowed throw, or blocks throws for 2 s.</summary>
public sealed class IsTrue : Behaviour
{
    /// <summary>The grenade's on-screen touch button.</summary>
    public TouchButton? touchButton;

    /// <summary>A throw is allowed: the game manager counts it (and switches the grenade button off).</summary>
    public void CanTrow()
    {
        GameManager? manager = GameManager.instance;
        if (manager == null) Log.Warning("IsTrue: no GameManager in the scene to count the grenade.", this);
        else manager._TotalGrenade();
    }

    /// <summary>Presses of the grenade button drive its axis negative for 2 s, then positive again.</summary>
    public void DontTrow()
    {
        if (!touchButton.Exists())
        {
            Log.Warning($"IsTrue on {SceneObject.Path} has no touch button to block.", this);
            return;
        }
        touchButton.SetFirstAxisSide(AxisSide.Negative);
        StartRoutine(RestoreSide());
    }

    private IEnumerator RestoreSide()
    {
        yield return new WaitForSeconds(2f);
        if (touchButton.Exists()) touchButton.SetFirstAxisSide(AxisSide.Positive);
    }
}
