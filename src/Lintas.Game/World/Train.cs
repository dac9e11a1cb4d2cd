using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>The scene's train on its railway path.</summary>
public sealed class Train : Component
{
}
