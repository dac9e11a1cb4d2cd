namespace Lintas.Engine;

/// <summary>Sees each frame's input before the frame runs: a recorder writes it down, a replay puts the recorded
/// input in its place. Returns the step the frame runs with.</summary>
public interface IInputTap
{
    float OnFrame(GameEngine engine, float deltaSeconds);
}
