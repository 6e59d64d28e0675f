using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// The player camera rig of the kit: its camera and the object that carries the player's weapons. The rig
/// sits on the camera object, a child of the player body; the player motor turns and raises it. When the
/// player dies it drops the camera to the floor (in real time, since the level freezes then) and puts the
/// weapons away.
/// </summary>
public sealed class CameraRig : Behaviour
{
    public Camera? mainCamera;

    /// <summary>Holds the player's weapon inventory among its children.</summary>
    public SceneObject? weaponObj;

    /// <summary>Height of the dropped camera above the body's origin (the feet).</summary>
    public float floorHeight = 0.25f;

    /// <summary>Real seconds the drop takes.</summary>
    public float dropSeconds = 0.7f;

    /// <summary>Roll of the dropped camera, degrees.</summary>
    public float dropRoll = 70f;

    /// <summary>Set once the camera has dropped.</summary>
    [Transient] public bool dropped;

    /// <summary>The transform that moves as the view: the camera's, or the rig's own without a camera.</summary>
    [Transient] public Transform View => mainCamera.Exists() ? mainCamera.Transform : Transform;

    protected override void Awake() => mainCamera ??= GetComponent<Camera>();

    /// <summary>Animates the view down to the floor, rolled to the side, and hides the weapons (once).</summary>
    public void DropToFloor()
    {
        if (dropped) return;
        dropped = true;
        if (weaponObj.Exists()) weaponObj.SetActive(false);
        if (IsActiveAndEnabled) StartRoutine(Drop());
    }

    private IEnumerator Drop()
    {
        Transform view = View;
        Vector3 fromPosition = view.LocalPosition;
        Quaternion fromRotation = view.LocalRotation;
        var toPosition = new Vector3(fromPosition.X, floorHeight, fromPosition.Z);
        Quaternion toRotation = Quaternion.Euler(-10f, 0f, dropRoll);
        for (float t = 0f; t < dropSeconds; t += Time.UnscaledDeltaTime)
        {
            float k = Easing.Evaluate(EaseType.OutQuad, t / dropSeconds);
            view.LocalPosition = Vector3.Lerp(fromPosition, toPosition, k);
            view.LocalRotation = Quaternion.SlerpClamped(fromRotation, toRotation, k);
            yield return null;
        }
        view.LocalPosition = toPosition;
        view.LocalRotation = toRotation;
    }
}
