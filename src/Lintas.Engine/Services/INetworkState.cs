namespace Lintas.Engine;

/// <summary>The machine's network as the platform sees it, asked each time the game checks the connection.</summary>
public interface INetworkState
{
    NetworkReachability Current { get; }
}
