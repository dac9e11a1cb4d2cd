/*
 * Builds a full-screen ad card in code and runs it until it reports one result to the AdService
 * that opened it. Build creates the object tree and sets the starting time, then Update counts
 * down and either completes a rewarded video or unlocks the close button of an interstitial.
 * Closing by timer, button or Dismiss goes through Close, while destruction from elsewhere is
 * caught in OnDestroy. Both paths share one flag, so the service hears from a card once.
 */
using System.Globalization;
using System.Numerics;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Platform.Ads;

/// <summary>
/// The stand-in's full-screen card: a tip and the game's own picture. An interstitial can be closed after a short
/// wait; a rewarded video counts down and completes by itself, or is closed early, which reports not completed.
/// </summary>
public sealed class AdCard : Component
{
    public static readonly string[] Tips =
    [
        Tr.Key("ad.tip1"), Tr.Key("ad.tip2"), Tr.Key("ad.tip3"), Tr.Key("ad.tip4"), Tr.Key("ad.tip5"), Tr.Key("ad.tip6"),
    ];

    /// <summary>
    /// Painted when the first card is built, then shared by later cards.
    /// </summary>
    private static Texture2D? _art;
    /// <summary>
    /// Counts cards built so that tips rotate: with six tips, the seventh card has count 6, and 6 %
    /// 6 shows the first again.
    /// </summary>
    private static int _shown;

    private AdService _service = null!;
    private Action<bool>? _rewarded;
    /// <summary>
    /// Set before the result is reported; after that Update, Close and OnDestroy do nothing.
    /// </summary>
    private bool _finished;

    /// <summary>
    /// The callback alone decides the kind of card: null means an interstitial.
    /// </summary>
    public bool IsRewarded => _rewarded != null;
    public float Remaining { get; private set; }
    public Button CloseButton { get; private set; } = null!;
    public Text Countdown { get; private set; } = null!;
    public Text Tip { get; private set; } = null!;

    internal static AdCard Build(AdService service, Action<bool>? rewarded)
    {
        var root = new GameObject("AdCard");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = 1000;
        var card = root.AddComponent<AdCard>();
        card._service = service;
        card._rewarded = rewarded;
        card.Remaining = rewarded != null ? service.RewardedDuration : service.InterstitialCloseDelay;

        var shade = Panel("Shade", root.Transform, new Color(0.02f, 0.03f, 0.06f, 0.94f));
        shade.RectTransform.Stretch();
        var frame = Panel("Frame", root.Transform, new Color(0.1f, 0.13f, 0.2f, 1f));
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 520));
        frame.Shape = ImageShape.Rounded;

        var art = Panel("Art", frame.Transform, Color.White);
        art.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(640, 320));
        art.Texture = _art ??= PromoArt.Paint();
        art.RaycastTarget = false;

        Label("Title", frame.Transform, "Lintas Nusantara", 40, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(700, 50), true);
        card.Tip = Label("Tip", frame.Transform, Tips[_shown++ % Tips.Length], 24, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(700, 40), false);
        card.Tip.AlsoShows = Tips;
        card.Countdown = Label("Countdown", frame.Transform, "", 22, new Vector2(0, 1), new Vector2(30, -20), new Vector2(420, 40), false);
        card.Countdown.AlsoShows = ["ad.rewardIn", "ad.closeIn"];

        var close = new GameObject("CloseButton", frame.Transform);
        close.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-24, -16), new Vector2(220, 52));
        var img = close.AddComponent<Image>();
        img.Color = new Color(0.16f, 0.45f, 0.78f, 1f);
        img.Shape = ImageShape.Rounded;
        card.CloseButton = close.AddComponent<Button>();
        card.CloseButton.Image = img;
        Label("Text", close.Transform, rewarded != null ? "ad.closeNoReward" : "ad.close", 22, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 48), true)
            .AlsoShows = ["ad.close", "ad.closeNoReward"];
        card.CloseButton.OnClick.AddListener(card.CloseEarly);
        // A rewarded card can be given up from the start; an interstitial stays locked until
        // Update sees the wait run out.
        card.CloseButton.Interactable = rewarded != null;
        // Needs Remaining, the callback and the Countdown label in place, and fills the text
        // before the first Update.
        card.Refresh();
        return card;
    }

    private static Image Panel(string name, Transform parent, Color color)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    private static Text Label(string name, Transform parent, string value, float size, Vector2 anchor, Vector2 pos, Vector2 box, bool bold)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, pos, box);
        var t = go.AddComponent<Text>();
        t.Show(value);
        t.FontSize = size;
        t.Bold = bold;
        t.Color = Color.White;
        return t;
    }

    private void Refresh()
    {
        // Rounds up, so 1.2 s left reads 2 and 0 appears only once the time is gone; an
        // interstitial then shows an empty text.
        int secs = (int)MathF.Ceiling(Math.Max(0f, Remaining));
        string s = secs.ToString(CultureInfo.InvariantCulture);
        Countdown.Value = IsRewarded ? Tr.Format("ad.rewardIn", s) : secs > 0 ? Tr.Format("ad.closeIn", s) : "";
    }

    protected override void Update()
    {
        if (_finished) return;
        // Uses unscaled time, so the countdown does not depend on the game's time scale.
        Remaining -= GameObject.Scene.Engine.Time.UnscaledDeltaTime;
        if (Remaining <= 0f)
        {
            // An interstitial stays open at zero and comes through here each frame until it is
            // closed.
            Remaining = 0f;
            if (IsRewarded) { Close(true); return; }
            CloseButton.Interactable = true;
        }
        Refresh();
    }

    /// <summary>The close button: an interstitial goes away, a rewarded video ends not completed.</summary>
    public void CloseEarly() => Close(false);

    /// <summary>
    /// The service calls this on a card still open before it builds the next, so a replaced
    /// rewarded video reports false.
    /// </summary>
    internal void Dismiss() => Close(false);

    private void Close(bool completed)
    {
        if (_finished) return;
        _finished = true;
        // Finish only queues the result for the service's next Pump and ignores a null callback,
        // so no caller's code runs in the middle of closing.
        _service.Finish(_rewarded, completed);
        Destroy(GameObject);
    }

    // A scene load that takes the card away ends its video unwatched, so no caller waits for ever.
    protected override void OnDestroy()
    {
        if (_finished) return;
        _finished = true;
        _service.Finish(_rewarded, false);
    }
}
