namespace Deadwave.Game;

/// <summary>
/// The one entry point for adverts. The game shows none: every hook does nothing, so callers keep their calls.
/// <see cref="ResetStatus"/> erases all progress.
/// </summary>
public sealed class AdCallBacks : Behaviour
{
    public static AdCallBacks? GlobalRefrence;

    public static AdCallBacks? Instance => SceneObject.FindSingleton(ref GlobalRefrence);

    public void ShowAdMobBanners() { }
    public void HideAdMobBanners() { }
    public void ShowAdMobInterstial() { }
    public void ShowAdMobRewarded() { }
    public void PlinthVideo() { }
    public void PlinthRewardedVideo() { }
    public void HeyZapInterstial() { }
    public void HeyZapVideo() { }
    public void HeyZapRewardedVideo() { }

    /// <summary>Deletes every key of the progress store: the next menu start is a fresh game.</summary>
    public void ResetStatus() => ProgressStore.DeleteAll();
}
