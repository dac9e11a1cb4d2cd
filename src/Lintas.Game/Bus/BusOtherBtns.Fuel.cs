using System.Collections;
using Lintas.Engine;
using Lintas.Game.Menu;
using Lintas.Game.Scene;
using Lintas.Platform.Ads;

namespace Lintas.Game.Bus;

public sealed partial class BusOtherBtns
{
    public const int RefuelPrice = 200;
    public const int CranePrice = 200;
    public const float UnlimitedFuelBonus = 100000f;
    /// <summary>Full gas burns one litre in this many frames.</summary>
    public const float FramesPerLitre = 110f;
    public const float CraneSettleSeconds = 0.15f;

    /// <summary>The throttle the bus gets for a gas input; it burns fuel per frame for what it lets through,
    /// not scaled by the frame time.</summary>
    public float GasGate(float gasInput)
    {
        if (onHandBrake) return 0f;
        var hud = GCanv.instance;
        if (hud == null) return gasInput;
        bool sank = GameMgr.instance?.isSank ?? false;
        if ((hud.fuelCap > 0f || hud.unliFuel) && !sank)
        {
            float gas = float.IsFinite(gasInput) ? Math.Clamp(gasInput, 0f, 1f) : 0f;
            hud.fuelCap -= gas / FramesPerLitre;
            return gas;
        }
        return 0f;
    }

    /// <summary>Refuelling is charged even when the money does not cover it.</summary>
    public void FillFuel()
    {
        var hud = GCanv.instance;
        if (hud != null)
        {
            hud.SetNewMoney(RefuelPrice, false);
            hud.fuelCap = Prefs.GetFloat(PrefKeys.FuelDefaultCapacity);
        }
        fuelBtn?.GameObject.SetActive(false);
    }

    public void GetUnlimitedFuel() => RewardedVideo(UnliFuelReward);

    public void UnliFuelReward(bool Completed)
    {
        var hud = GCanv.instance;
        if (!Completed || hud == null) return;
        hud.unliFuel = true;
        hud.fuelCap += UnlimitedFuelBonus;
    }

    // The crane moves the bus back to its start; while passengers walk to or from it that ends their walk as a
    // boarding wherever it stood, the fare never comes and the next press locks the bus. Nobody needs it then:
    // the bus stands braked until the last one has arrived.
    private static bool PassengersWalking => BusLiv.instance is { pasStillMove: true };

    // One lift at a time: a second press (a double click, a key and a click in one frame) while the crane is
    // still settling, or while its video is out, would charge again and toggle the handbrake back.
    private bool _lifting;
    private bool _craneVideoOut;

    /// <summary>True from the press that starts a lift until the bus may drive again.</summary>
    public bool CraneBusy => _lifting || _craneVideoOut;

    public void CraneBusByPay()
    {
        var hud = GCanv.instance;
        if (hud == null || PassengersWalking || CraneBusy) return;
        if (Prefs.GetInt(PrefKeys.CurrentMoney) < CranePrice)
        {
            hud.notEnoughMonWarn?.SetActive(true);
            // Said for a while, not for the rest of the scene: it stands over the road.
            _notEnoughShownAt = Time.TimeSinceSceneLoad;
            Invoke(nameof(HideNotEnoughMoney), NotEnoughMoneySeconds);
            return;
        }
        hud.SetNewMoney(CranePrice, false);
        Lift();
    }

    public const float NotEnoughMoneySeconds = 4f;
    private float _notEnoughShownAt = float.NegativeInfinity;

    /// <summary>Hides the not-enough-money notice once its last showing has had its time.</summary>
    public void HideNotEnoughMoney()
    {
        if (Time.TimeSinceSceneLoad - _notEnoughShownAt < NotEnoughMoneySeconds - 0.01f) return;
        GCanv.instance?.notEnoughMonWarn?.SetActive(false);
    }

    public void CraneBusByAds()
    {
        if (PassengersWalking || CraneBusy) return;
        _craneVideoOut = RewardedVideo(CraneBusByAdsReward);
    }

    public void CraneBusByAdsReward(bool Completed)
    {
        _craneVideoOut = false;
        if (Completed && !PassengersWalking && !_lifting) Lift();
    }

    private void Lift()
    {
        // Marked before the routine runs: a second press in this same frame must already find the crane busy.
        _lifting = true;
        StartCoroutine(CraneBus());
    }

    /// <summary>Asks for a rewarded video; false when there is no network and the notice shows instead.</summary>
    private bool RewardedVideo(Action<bool> reward)
    {
        var connection = GameMgr.instance?.connection;
        var ads = GameObject.Scene.Engine.GetService<AdService>();
        if (GameObject.Scene.Engine.App.Reachability == NetworkReachability.NotReachable)
        {
            connection?.SetActive(true);
            return false;
        }
        connection?.SetActive(false);
        ads.ShowRewardedVideo(reward);
        return true;
    }

    /// <summary>The recovery crane: puts the bus back at its start and lets it drive again after a short settle.</summary>
    public IEnumerator CraneBus()
    {
        _lifting = true;
        // A step that fails must not leave the crane busy for the rest of the scene.
        try
        {
            var mgr = GameMgr.instance;
            TakeOffFerry(mgr);
            HandBraking();
            var body = mgr?.bus?.GetComponent<Rigidbody>();
            if (body != null) body.Interpolation = RigidbodyInterpolation.None;
            mgr?.SetBusBackToStartPos();
            GCanv.instance?.scrFade?.BrightToDark();
            yield return new WaitForSeconds(CraneSettleSeconds);
            if (body != null) body.Interpolation = RigidbodyInterpolation.Interpolate;
            if (mgr != null) mgr.isSank = false;
            GCanv.instance?.ShowWreck(null);
        }
        finally
        {
            _lifting = false;
        }
    }
}
