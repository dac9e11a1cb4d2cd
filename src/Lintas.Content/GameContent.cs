using Lintas.Content.Menu;
using Lintas.Content.Scenes;
using Lintas.Engine;

namespace Lintas.Content;

/// <summary>Registers every scene of the game by name; the splash comes first.</summary>
public static class GameContent
{
    public const string TestTrackName = "TestTrack";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(SplashScene.Name, SplashScene.Build);
        scenes.Register(MenuScene.Name, MenuScene.Build);
        // A road loop for trying the bus and its controls (./play --scene TestTrack); no menu leads there.
        scenes.Register(TestTrackName, Lintas.Platform.Vehicle.TestTrack.Build);
        // The world pieces together on one small map (./play --scene "World Trial").
        scenes.Register(World.WorldTrialScene.Name, World.WorldTrialScene.Build);
        DrivingScenes.RegisterAll(scenes);
        scenes.FirstScene = SplashScene.Name;
    }
}
