using Lintas.Engine;

namespace Lintas.Game.Menu;

/// <summary>The designer's tunables of the menu scene; content sets them, nothing changes them while running.</summary>
public sealed class GameCustomizations : Lintas.Engine.Component
{
    public static GameCustomizations? instance { get => SceneRegistry.Get<GameCustomizations>(); set => SceneRegistry.Set(value); }

    public int uangAwalMainRupiah;
    public int iklanRewardRupiah;
    public int[] hargaBusRupiah = new int[5];
    public float jumlahBensinBusLiter;
    public int lamanyaHariDalamMenit;
    public float kecepatanPutarKameraMenu;
    public string youtubeLink = "";
    public string instagramLink = "";
    public string privacyPolicyLink = "";
    /// <summary>Host of the store page the rate button opens.</summary>
    public string rateStoreHost = "play.google.com";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
