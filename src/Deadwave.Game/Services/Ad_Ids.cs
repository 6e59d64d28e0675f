namespace Deadwave.Game;

/// <summary>
/// The advert and store identifiers of the game, a settings resource ("Ad_Ids" in content/settings) loaded on
/// first use. Nothing reads them while the game shows no adverts.
/// </summary>
public sealed class Ad_Ids
{
    public const string ResourceName = "Ad_Ids";

    public static Ad_Ids? Localinstance;

    /// <summary>The loaded record, or null when the resource is missing or is not such a record (the load logs why).</summary>
    public static Ad_Ids? Instance => Localinstance ??= Resources.Load<Ad_Ids>(ResourceName);

    public string CompanyName = "";
    public string PackageName = "";
    public string AppId = "";
    public string AdmobBannerId = "";
    public string AdmobInterstitialId = "";
    public string AdmobRewardedVideoID = "";
    public string MoreLink = "";
    public string ShareLink = "";
}
