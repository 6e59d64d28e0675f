namespace Deadwave.Game;

/// <summary>Asks for an interstitial advert whenever its panel is shown (the advert hooks show nothing).</summary>
public sealed class LevelInter : Behaviour
{
    protected override void OnEnable() => AdCallBacks.Instance?.ShowAdMobInterstial();
}
