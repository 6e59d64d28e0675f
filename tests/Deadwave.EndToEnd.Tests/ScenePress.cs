namespace Deadwave.EndToEnd.Tests;

/// <summary>Presses a real scene's buttons as a player would, failing with what was missing.</summary>
public static class ScenePress
{
    /// <summary>Presses the button of the active object at <paramref name="path"/>; fails when there is none or it cannot be pressed.</summary>
    public static void Press(string path)
    {
        SceneObject? obj = SceneObject.Find(path);
        Assert.True(obj != null, $"No active {path} to press in {SceneManager.ActiveScene.Name}.");
        Button button = obj.GetComponent<Button>()!;
        Assert.True(button.IsInteractable, $"{path} cannot be pressed.");
        button.Click();
    }
}
