using System.Numerics;
using Lintas.Engine;

namespace Lintas.Platform.Paths;

/// <summary>A prepared path: the children of its object are its nodes, in child order.</summary>
public sealed class PathRoute : Component
{
    public int NodeCount => Transform.ChildCount;

    public Transform GetNode(int index) => Transform.GetChild(index);

    public Vector3 NodePosition(int index) => Transform.GetChild(index).Position;

    /// <summary>Length along the nodes, metres.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < NodeCount; i++) sum += Vector3.Distance(NodePosition(i - 1), NodePosition(i));
            return sum;
        }
    }
}
