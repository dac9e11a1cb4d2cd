using Lintas.Content;
using Lintas.Engine;

namespace Lintas.App.Replays;

/// <summary>`--headless --replay FILE --verify`: plays a replay as fast as the machine goes and compares its end with
/// the recorded one. 0 when they match, 1 naming the first difference, 2 when the file cannot be played here.</summary>
internal static class ReplayVerify
{
    /// <summary>Why this build cannot play the replay (another version, other content), or null when it can.</summary>
    public static string? WhyNotPlayable(Replay r, string version, string content)
    {
        if (r.Version != version) return $"replay: recorded by version {r.Version}, this game is version {version}";
        if (r.Content != content) return $"replay: content hash differs: recorded over content {r.Content}, this game's content is {content}";
        return null;
    }

    /// <summary>Reads the file, or writes the one line that says why not and returns null.</summary>
    public static Replay? Open(string path, TextWriter err)
    {
        try
        {
            return Replay.Load(path);
        }
        catch (FileNotFoundException)
        {
            err.WriteLine($"replay: {path}: there is no such file");
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            err.WriteLine($"replay: {path} is damaged: {ex.Message}");
        }
        return null;
    }

    public static int Run(string path, TextWriter stdout, TextWriter stderr, string? content = null)
    {
        if (Open(path, stderr) is not { } replay) return 2;
        if (WhyNotPlayable(replay, AppServices.DefaultVersion, content ?? ContentHash.Current) is { } why)
        {
            stderr.WriteLine(why);
            return 2;
        }
        TripEnd end;
        try
        {
            end = Play(replay);
        }
        catch (InvalidDataException ex)
        {
            stderr.WriteLine($"replay: {path} is damaged: {ex.Message}");
            return 2;
        }
        if (end.FirstDifference(replay.End) is { } diff)
        {
            stdout.WriteLine($"replay: differs after {replay.Frames} frames: {diff}");
            return 1;
        }
        stdout.WriteLine($"replay: matches: {replay.TripName}, {replay.Frames} frames ({replay.Frames / 60.0 / 60.0:0.0} min)");
        return 0;
    }

    /// <summary>Plays the whole replay in a fresh engine with nothing on disk; the end it reaches.</summary>
    public static TripEnd Play(Replay replay)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        GameStartup.Install(engine);
        var player = ReplayPlayer.Start(engine, replay);
        player.RunToEnd();
        return player.End!.Value;
    }
}
