namespace Deadwave.Game;

/// <summary>The armoury's two screens, one at a time: the weapon shop (cash) and the gun carousel (coins).</summary>
public sealed class ArmouryTabs : Behaviour
{
    public SceneObject? shop;
    public SceneObject? carousel;

    /// <summary>The tab buttons, shop first; the open screen's tab is not interactable.</summary>
    public Button? shopTab;
    public Button? carouselTab;

    protected override void OnEnable() => ShowShop();

    public void ShowShop() => Show(true);

    public void ShowCarousel() => Show(false);

    private void Show(bool showShop)
    {
        if (shop.Exists()) shop.SetActive(showShop);
        if (carousel.Exists()) carousel.SetActive(!showShop);
        if (shopTab.Exists()) shopTab.Interactable = !showShop;
        if (carouselTab.Exists()) carouselTab.Interactable = showShop;
    }
}
