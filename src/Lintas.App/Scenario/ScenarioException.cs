namespace Lintas.App.Scenario;

/// <summary>The scenario file itself is wrong (exit 2): not JSON, an unknown step, an unknown target.</summary>
internal sealed class ScenarioFileException(string message) : Exception(message);

/// <summary>A step did not hold (exit 1).</summary>
internal sealed class StepFailedException(string message) : Exception(message);
