using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// The level's coin counter. <see cref="coins"/> is the one shared count: dying zombies add to it, the game
/// manager pays it into the cash. The counter starts it at 0, shows it on its own text every frame and
/// writes it to "Coins", the gun carousel's wallet.
/// </summary>
[RequiresComponent(typeof(Text))]
public sealed class ScoreScript : Behaviour
{
    /// <summary>Coins of the level being played; it keeps its value between levels until the next counter starts.</summary>
    public static int coins;

    [Transient] public Text? text;

    protected override void Start()
    {
        text = GetComponent<Text>();
        if (text == null) Log.Warning($"ScoreScript on {SceneObject.Path} has no Text to show the coins on.", this);
        coins = 0;
        GetCoins();
    }

    protected override void Update() => GetCoins();

    /// <summary>Shows the count and writes "Coins".</summary>
    public void GetCoins()
    {
        if (text.Exists()) text.Content = coins.ToString(CultureInfo.InvariantCulture);
        ProgressStore.Coins.Set(coins);
    }
}
