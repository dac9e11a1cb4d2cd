namespace Lintas.Content.Menu;

/// <summary>The designer's values of the menu: money, prices, tank, day length, camera speed and the links.</summary>
public static class MenuDesign
{
    public const int StartingMoney = 2500;
    public const int RewardMoney = 1500;
    /// <summary>Bus 0 is always owned; the others get dearer with size and comfort.</summary>
    public static readonly int[] BusPrices = [0, 12000, 25000, 40000, 6000];
    public const float TankLitres = 120f;
    public const int DayMinutes = 24;
    public const float CameraDegreesPerSecond = 9f;
    public const string YoutubeLink = "www.youtube.com/@lintasnusantara";
    public const string InstagramLink = "www.instagram.com/lintasnusantara";
    public const string PrivacyPolicyLink = "lintasnusantara.github.io/privacy";
    public const string RateStoreHost = "play.google.com";
}
