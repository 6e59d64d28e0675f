namespace Deadwave.Game;

/// <summary>
/// Drives its 2D body from the touch controls' axes: only the sign of each axis counts, and the speed is
/// <see cref="movementSpeed"/> times the frame time. Escape quits, unless the scene gives Escape to its pause panel.
/// </summary>
public sealed class Movement_2D_Demo : Behaviour
{
    public float movementSpeed = 400f;

    /// <summary>Escape quits the application; off where a pause panel answers Escape instead.</summary>
    public bool quitOnEscape = true;

    private bool warned;

    protected override void Update()
    {
        if (quitOnEscape && TouchInput.GetKeyDown(KeyCode.Escape)) App.Quit();
        float v = TouchInput.GetAxis("Vertical");
        float h = TouchInput.GetAxis("Horizontal");
        Rigidbody2D? body = GetComponent<Rigidbody2D>();
        if (body == null)
        {
            if (!warned) Log.Warning($"Movement_2D_Demo on {SceneObject.Path} has no Rigidbody2D to move.", this);
            warned = true;
            return;
        }
        float speed = movementSpeed * Time.DeltaTime;
        body.Velocity = Vector2.Zero;
        if (h > 0f) body.Velocity = new Vector2(speed, 0f);
        else if (h < 0f) body.Velocity = new Vector2(-speed, 0f);
        if (v > 0f) body.Velocity = new Vector2(body.Velocity.X, speed);
        else if (v < 0f) body.Velocity = new Vector2(body.Velocity.X, -speed);
    }
}
