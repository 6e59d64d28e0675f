namespace Deadwave.Game;

/// <summary>
/// Draws a zombie's health bar in the world from the <see cref="Slider"/> on its own object (the slider that
/// <see cref="CharacterDamage"/> keeps): a dark <see cref="background"/> card and a <see cref="fill"/> card in
/// front of it, shortened from the right by the slider's normalised value, both turned every frame to face the
/// main camera square on. An unhurt zombie shows no bar (a crowd stays readable); the bar appears with the first
/// hit. While it hides, the component sleeps (disabled, so a large crowd's hidden bars cost nothing each frame) and the
/// slider's next change of value wakes it. The cards are unit quads (facing −Z); this component sizes them.
/// </summary>
[RequiresComponent(typeof(Slider))]
public sealed class ZombieHealthBar : Behaviour
{
    public MeshRenderer? background;
    public MeshRenderer? fill;

    /// <summary>Size of the bar (m).</summary>
    public float width = 0.5f;
    public float height = 0.06f;

    /// <summary>Part of the bar's height the fill takes, leaving a dark rim.</summary>
    public float fillHeight = 0.7f;

    public bool hideWhenFull = true;

    private Slider? slider;
    private bool shown = true;
    private float drawnValue = -1f;

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        if (slider == null) Log.Warning($"ZombieHealthBar on {SceneObject.Path} has no Slider beside it to show.", this);
        else slider.ValueChanged += Wake;
        if (background != null)
        {
            background.Transform.LocalPosition = Vector3.Zero;
            background.Transform.LocalScale = new Vector3(width, height, 1f);
        }
        Show(false);
    }

    protected override void LateUpdate()
    {
        if (slider == null) return;
        float value = slider.NormalizedValue;
        bool show = !(hideWhenFull && value >= 1f);
        if (show != shown) Show(show);
        if (!show)
        {
            Enabled = false;
            return;
        }

        if (value != drawnValue && fill != null)
        {
            drawnValue = value;
            // The fill keeps its left end and shrinks toward it; it sits a little in front of the card (−Z faces the viewer).
            float inner = width - height * (1f - fillHeight);
            float length = inner * value;
            fill.Transform.LocalScale = new Vector3(MathF.Max(length, 1e-4f), height * fillHeight, 1f);
            fill.Transform.LocalPosition = new Vector3(-inner * 0.5f + length * 0.5f, 0f, -0.005f);
            fill.Enabled = value > 0f;
        }

        if (Camera.Main is { } camera) Transform.Rotation = camera.Transform.Rotation;
    }

    private void Wake(float value) => Enabled = true;

    protected override void OnDestroy()
    {
        if (slider != null) slider.ValueChanged -= Wake;
    }

    private void Show(bool show)
    {
        shown = show;
        if (background != null) background.Enabled = show;
        if (fill != null) fill.Enabled = show && drawnValue > 0f;
        if (!show) drawnValue = -1f;
    }
}
