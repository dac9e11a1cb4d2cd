namespace Lintas.Engine.Raylib;

/// <summary>Where one drawn frame's time went, in milliseconds: the engine step, gathering what the scene shows,
/// the sun's shadow map, the mirror and inset (minimap) passes, the main 3D view, the HUD, and finishing and presenting the picture.</summary>
public readonly record struct FramePhases(double Step, double Collect, double Shadow, double Mirrors, double Insets, double Scene, double Ui, double Finish);
