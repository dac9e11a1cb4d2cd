using Lintas.Engine;

namespace Lintas.Game.Scene;

/// <summary>One walking passenger of a stop's waiting group.</summary>
public sealed class Passenger : Component
{
    public bool isLastPas;

    public void OnStartMoving()
    {
    }

    public void OnEndMoving()
    {
    }
}
