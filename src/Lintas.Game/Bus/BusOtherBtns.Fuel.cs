namespace Lintas.Game.Bus;

public sealed partial class BusOtherBtns
{
    public const int RefuelPrice = 200;
    public const int CranePrice = 200;
    public const float UnlimitedFuelBonus = 100000f;
    /// <summary>Full gas burns one litre in this many frames.</summary>
    public const float FramesPerLitre = 110f;

    /// <summary>The throttle the bus gets for a gas input; burns fuel for what it lets through.</summary>
    public float GasGate(float gasInput) => 0f;

    public void FillFuel()
    {
    }

    public void GetUnlimitedFuel()
    {
    }

    public void UnliFuelReward(bool Completed)
    {
    }

    public void CraneBusByPay()
    {
    }

    public void CraneBusByAds()
    {
    }

    public void CraneBusByAdsReward(bool Completed)
    {
    }

    public void ShipGo()
    {
    }
}
