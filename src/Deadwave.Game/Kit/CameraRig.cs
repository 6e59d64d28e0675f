namespace Deadwave.Game;

/// <summary>The player camera rig: its camera and the object that carries the player's weapons.</summary>
public sealed class CameraRig : Component
{
    public Camera? mainCamera;

    /// <summary>Holds the player's weapon inventory among its children.</summary>
    public SceneObject? weaponObj;
}
