using Lintas.Content.Menu;
using Lintas.Engine;

namespace Lintas.Content;

/// <summary>Registers every scene of the game by name; the splash comes first.</summary>
public static class GameContent
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SplashScene.Name, SplashScene.Build);
        scenes.Register(MenuScene.Name, MenuScene.Build);
        scenes.FirstScene = SplashScene.Name;
    }
}
