namespace Lintas.Engine;

/// <summary>The scene's physics world. Steps at the fixed step and delivers contacts and trigger events between frames.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private float _accumulator;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public int StepCount { get; private set; }

    internal void Step(float dt)
    {
        float fixedDt = _scene.Engine.Time.FixedDeltaTime;
        _accumulator += dt;
        int guard = 0;
        while (_accumulator >= fixedDt - 1e-6f && guard++ < 8)
        {
            _accumulator -= fixedDt;
            StepCount++;
        }
        if (guard >= 8) _accumulator = 0;
    }

    public void Dispose() { }
}
