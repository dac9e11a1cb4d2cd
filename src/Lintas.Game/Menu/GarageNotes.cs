using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>
/// Short notes in the garage that make money changes readable: how much a refused purchase is missing (kept on
/// screen a while after the notice itself has gone) and a "+" note when a reward arrives.
/// </summary>
public sealed class GarageNotes : Component
{
    /// <summary>The notice's second line, set when the notice shows.</summary>
    public Text? shortText;
    /// <summary>A note that takes over when the notice closes and stays a few seconds, so the amount can be read.</summary>
    public GameObject? shortNote;
    public Text? shortNoteText;
    public float shortSeconds = 4f;

    public GameObject? rewardNote;
    public Text? rewardText;
    public float rewardSeconds = 2.5f;

    private bool _noticeWasUp;
    private int _lastMoney = int.MinValue;
    private float _shortLeft, _rewardLeft;

    protected override void Start()
    {
        shortNote?.SetActive(false);
        rewardNote?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var m = HomeMenu.instance;
        if (m == null) return;
        bool up = m.notEnough != null && m.notEnough.ActiveSelf;
        if (up && !_noticeWasUp) ShowShort(m);
        _noticeWasUp = up;

        int money = m.currentMoney;
        if (_lastMoney != int.MinValue && money > _lastMoney) ShowReward(money - _lastMoney);
        _lastMoney = money;

        // The note takes over once the notice has closed, and stays until its time is up.
        if (up) { if (shortNote != null && shortNote.ActiveSelf) shortNote.SetActive(false); }
        else if (_shortLeft > 0 && shortNote != null && !shortNote.ActiveSelf) shortNote.SetActive(true);
        Count(ref _shortLeft, shortNote);
        Count(ref _rewardLeft, rewardNote);
    }

    private void ShowShort(HomeMenu m)
    {
        var prices = GameCustomizations.instance?.hargaBusRupiah;
        if (prices == null || (uint)m.busNow >= (uint)prices.Length) return;
        int missing = prices[m.busNow] - m.currentMoney;
        if (missing <= 0) return;
        var amount = missing.ToString(CultureInfo.InvariantCulture);
        shortText?.SetKey("garage.moreNeeded", amount);
        shortNoteText?.SetKey("garage.moreNeeded", amount);
        _shortLeft = shortSeconds;
    }

    private void ShowReward(int amount)
    {
        if (rewardText != null) rewardText.Value = "+ Rp. " + amount.ToString(CultureInfo.InvariantCulture);
        rewardNote?.SetActive(true);
        _rewardLeft = rewardSeconds;
    }

    private static void Count(ref float left, GameObject? note)
    {
        if (left <= 0) return;
        left -= Time.DeltaTime;
        if (left <= 0) note?.SetActive(false);
    }
}
