using Lintas.Engine;
using Lintas.Game.Menu;
using Lintas.Platform.Ads;

namespace Lintas.App.Replays;

/// <summary>Takes down everything a trip's frames depend on besides their input, at the moment its first scene
/// is built, and puts it back into an engine so the same frames drive the same trip.</summary>
internal static class TripStart
{
    public static Replay Capture(GameEngine engine, string scene, string date)
    {
        var prefs = engine.Prefs;
        var input = engine.Input;
        var ads = engine.HasService<AdService>() ? engine.GetService<AdService>() : null;
        var r = new Replay
        {
            Version = engine.App.Version,
            Content = ContentHash.Current,
            Date = date,
            From = prefs.GetInt(PrefKeys.SelectedFrom),
            To = prefs.GetInt(PrefKeys.SelectedTo),
            FromName = prefs.GetString(PrefKeys.SelectedFromName),
            ToName = prefs.GetString(PrefKeys.SelectedToName),
            Scene = scene,
            Random = engine.Rng.State,
            Clock = engine.Time.State,
            Prefs = [.. prefs.Entries],
            Keys = input.Map.Serialize(),
            AdsMode = (int)(ads?.Mode ?? AdsMode.Complete),
            AdsInitialized = ads?.Initialized ?? false,
            AdsConsent = ads?.Consent ?? false,
            Banner = ads?.BannerVisible ?? false,
            Quality = engine.Quality.Level,
            Device = (int)input.LastDevice,
            DeviceChanges = input.DeviceChanges,
            Width = engine.Screen.Width,
            Height = engine.Screen.Height,
            Reach = (int)engine.App.Reachability,
        };
        return r;
    }

    /// <summary>Puts the engine where the trip started and builds its first scene, finishing that frame as the
    /// recorded one finished.</summary>
    public static void Restore(GameEngine engine, Replay r)
    {
        engine.MakeCurrent();
        // The level first: a change of level is written to the store, which is put back next.
        engine.Quality.SetLevel(r.Quality);
        engine.Prefs.ReplaceAll(r.Prefs);
        engine.Rng.State = r.Random;
        engine.Time.State = r.Clock;
        var input = engine.Input;
        input.Map = KeyMap.Parse(r.Keys, out _) ?? KeyMap.Defaults();
        Array.Clear(input.HeldKeys);
        Array.Clear(input.DownKeys);
        Array.Clear(input.UpKeys);
        input.FrameActions.Clear();
        input.HeldActions.Clear();
        input.PointerEvents.Clear();
        input.SetFrameState(default, false, false, (InputDevice)r.Device, r.DeviceChanges);
        engine.Screen.Width = r.Width > 0 ? r.Width : engine.Screen.Width;
        engine.Screen.Height = r.Height > 0 ? r.Height : engine.Screen.Height;
        engine.App.Reachability = (NetworkReachability)r.Reach;
        if (engine.HasService<AdService>())
        {
            var ads = engine.GetService<AdService>();
            ads.Mode = (AdsMode)r.AdsMode;
            if (r.AdsInitialized) ads.Initialize(r.AdsConsent);
            if (r.Banner) ads.ShowBanner(); else ads.HideBanner();
        }
        engine.Scenes.LoadScene(r.Scene);
        engine.Scenes.ProcessPendingLoad();
        engine.Prefs.EndFrame(engine.Time.FrameCount);
        input.EndFrame();
    }
}
