namespace Deadwave.Engine;

/// <summary>Text drawn in the world, facing along the object's forward axis.</summary>
public sealed class TextMesh : Behaviour
{
    private static readonly List<TextMesh> Registry = [];

    public string Text = "";
    public Color Color = Color.White;

    /// <summary>Height of a line in metres.</summary>
    public float CharacterSize = 0.25f;

    public TextAnchor Anchor = TextAnchor.MiddleCenter;

    /// <summary>Always face the camera instead of the object's forward axis.</summary>
    public bool Billboard;

    public static IReadOnlyList<TextMesh> All => Registry;

    internal static void Reset() => Registry.Clear();

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);
}
