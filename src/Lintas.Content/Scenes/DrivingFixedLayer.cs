namespace Lintas.Content.Scenes;

/// <summary>The driving scene's fixed layer (HUD, panel, camera, buses), added to every driving scene after its file;
/// the start-up sequence installs it per engine.</summary>
public sealed record DrivingFixedLayer(Action<DrivingSceneBuild> Build);
