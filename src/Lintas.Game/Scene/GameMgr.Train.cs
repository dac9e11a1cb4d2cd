using Lintas.Engine;
using Lintas.Platform.Paths;

namespace Lintas.Game.Scene;

/// <summary>The train cycle: first run 5 s into the scene, then 10 s after each run ends.</summary>
public sealed partial class GameMgr
{
    public void StartTrain()
    {
        if (!useTrain || trainObj == null) return;
        trainObj.GameObject.SetActive(true);
        trainObj.GetComponent<PathFollower>()?.StartMoving();
    }

    public void StoppedTrain() => Invoke(nameof(StartTrain), 10f);
}
