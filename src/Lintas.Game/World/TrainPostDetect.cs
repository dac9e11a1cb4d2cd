using System.Collections;
using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>A trigger on the track: each time the train enters it, its crossing flips between closing and opening.</summary>
public sealed class TrainPostDetect : Component
{
    [SceneSet] public TrainPost? trainPost;
    public Train? trainObj;

    protected override void OnTriggerEnter(Collider other)
    {
        if (trainPost == null) return;
        if (!other.CompareTag("Train") && other.AttachedRigidbody?.CompareTag("Train") != true) return;
        trainObj = other.GetComponentInParent<Train>();
        bool wasClosed = trainPost.isClose;
        trainPost.isClose = !wasClosed;
        StartCoroutine(wasClosed ? OnOpen() : OnClose());
    }

    public IEnumerator OnClose()
    {
        trainPost?.trainPost?.Play();
        yield return new WaitForSeconds(0.5f);
        trainPost?.ClosePoles();
        yield return new WaitForSeconds(1f);
        trainObj?.trainEngine?.Play();
        trainObj?.trainHorn?.Play();
    }

    public IEnumerator OnOpen()
    {
        yield return new WaitForSeconds(0.5f);
        trainObj?.trainEngine?.Stop();
        yield return new WaitForSeconds(0.5f);
        trainPost?.trainPost?.Stop();
        trainPost?.OpenPoles();
    }
}
