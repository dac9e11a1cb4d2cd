using System.Globalization;
using Lintas.Content.Replays;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Menu;
using Lintas.Game.Scene;

namespace Lintas.App.Replays;

/// <summary>
/// Driving times from the replays: the finish panel shows this trip's time and the best kept for the trip, the
/// planner's confirmation the best for the trip chosen. Labels only: nothing they do reaches the trip.
/// </summary>
internal static class BestTimes
{
    public static void Install(GameEngine engine, TripRecorder recorder)
    {
        engine.Scenes.SceneLoaded += scene =>
        {
            if (recorder.Folder == null) return;
            if (scene.Name == TripResume.MenuScene)
            {
                if (ReplayBoxes.PlannerBestTime(HomeMenu.instance) is not { } t) return;
                var label = t.GameObject.AddComponent<PlannerBestTime>();
                label.text = t;
                label.bests = Read(recorder.Folder);
            }
            else if (ReplayBoxes.FinishTimes(GCanv.instance) is var (t, panel))
            {
                var label = t.GameObject.AddComponent<FinishTimes>();
                label.text = t;
                label.finish = panel;
                label.recorder = recorder;
            }
        };
    }

    /// <summary>The fastest finish of each trip among the kept replays of this content.</summary>
    public static Dictionary<(int, int), float> Read(ReplayFolder folder)
    {
        var bests = new Dictionary<(int, int), float>();
        foreach (var (_, r) in folder.Read())
        {
            if (r.FinishFrame < 0 || r.Content != ContentHash.Current) continue;
            var key = (r.From, r.To);
            if (!bests.TryGetValue(key, out var b) || r.FinishSeconds < b) bests[key] = r.FinishSeconds;
        }
        return bests;
    }

    /// <summary>"12:05", or "1:02:03" past an hour.</summary>
    public static string Clock(double seconds)
    {
        var s = (long)Math.Round(seconds);
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}

/// <summary>The planner's confirmation: the best time kept for the trip chosen.</summary>
internal sealed class PlannerBestTime : Component
{
    public Text? text;
    public Dictionary<(int, int), float> bests = new();
    private (int, int) _shown = (-1, -1);

    protected override void Update()
    {
        if (text == null) return;
        var trip = (Prefs.GetInt(PrefKeys.SelectedFrom), Prefs.GetInt(PrefKeys.SelectedTo));
        if (trip == _shown) return;
        _shown = trip;
        if (bests.TryGetValue(trip, out var best)) text.SetKey(ReplayBoxes.BestKey, BestTimes.Clock(best));
        else text.SetKey(ReplayBoxes.NoBestKey);
    }
}

/// <summary>The finish panel: this trip's driving time and the best kept for it, this one included.</summary>
internal sealed class FinishTimes : Component
{
    public Text? text;
    public GameObject? finish;
    public TripRecorder? recorder;
    private bool _filled;

    protected override void Update()
    {
        if (_filled || text == null || finish is not { ActiveInHierarchy: true } || recorder?.Trip is not { FinishFrame: >= 0 } trip) return;
        _filled = true;
        float best = trip.FinishSeconds;
        if (recorder.Folder != null && BestTimes.Read(recorder.Folder).TryGetValue((trip.From, trip.To), out var kept)) best = MathF.Min(best, kept);
        text.SetKey(ReplayBoxes.FinishTimesKey, BestTimes.Clock(trip.FinishSeconds), BestTimes.Clock(best));
    }
}
