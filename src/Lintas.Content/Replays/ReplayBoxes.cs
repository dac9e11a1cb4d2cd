using System.Numerics;
using Lintas.Content.Ui;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Menu;
using Lintas.Game.Scene;

namespace Lintas.Content.Replays;

/// <summary>
/// The boxes the replays add over the content's scenes: the garage's "Continue trip", the planner's best time and
/// the finish panel's driving times. Laid out here, beside the scenes they sit in, so the text lint builds and
/// measures them as the game shows them; the app fills them.
/// </summary>
public static class ReplayBoxes
{
    public const string ContinueTripKey = "replay.continueTrip";
    public const string BestKey = "replay.best";
    public const string NoBestKey = "replay.noBest";
    public const string FinishTimesKey = "replay.finishTimes";

    public const string ContinueButtonName = "ContinueBtn";
    public const string PlannerLabel = "BestTime";
    public const string FinishLabel = "DrivingTimes";

    private static readonly Color Soft = new(0.8f, 0.86f, 0.95f, 1f);

    /// <summary>"Continue trip" with the trip's cities, at the garage's top right; null without a garage.</summary>
    public static Button? ContinueTrip(HomeMenu? menu, string tripName)
    {
        var garage = menu?.menuSltBus;
        if (garage == null) return null;
        var b = UiBuild.Button(ContinueButtonName, garage.Transform, null, UiBuild.TopRight, new Vector2(-16, 100),
            new Vector2(330, 96), new Color(0.18f, 0.62f, 0.32f, 1f));
        UiBuild.Text("Text", b.Transform, ContinueTripKey, 30, UiBuild.Top, new Vector2(0, 8), new Vector2(310, 44), bold: true);
        UiBuild.Text("Trip", b.Transform, tripName, 20, UiBuild.Top, new Vector2(0, 54), new Vector2(310, 32));
        return b;
    }

    /// <summary>The best time under the planner's fare; null without the planner's route box.</summary>
    public static Text? PlannerBestTime(HomeMenu? menu)
    {
        if (menu?.potIncomeTxt?.Transform.Parent is not { } route) return null;
        var t = UiBuild.Text(PlannerLabel, route, "", 20, UiBuild.TopRight, new Vector2(-10, 72), new Vector2(220, 34),
            TextAnchor.MiddleRight, Soft);
        t.AlsoShows = [BestKey, NoBestKey];
        return t;
    }

    /// <summary>The finish panel's box of this trip's time and the best, and the panel; null when the scene has no
    /// finish panel.</summary>
    public static (Text text, GameObject panel)? FinishTimes(GCanv? hud)
    {
        // The HUD finds its panels when it starts; the finish panel is looked up the same way here.
        if ((hud?.finishWarn?.Transform ?? hud?.panelNotPrt?.Find("Finish")) is not { ChildCount: > 0 } finish) return null;
        var t = UiBuild.Text(FinishLabel, finish.GetChild(0), "", 18, UiBuild.Top, new Vector2(0, 204), new Vector2(560, 26), color: Soft);
        t.AlsoShows = [FinishTimesKey];
        return (t, finish.GameObject);
    }
}
