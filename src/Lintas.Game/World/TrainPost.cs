using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>A level crossing: two barrier arms and a bell.</summary>
public sealed class TrainPost : Component
{
    public const string CloseParam = "isClose";
    /// <summary>The trigger over the road between the arms, where a car must not come back while the crossing
    /// stops traffic.</summary>
    public const string KeepClearName = "KeepClear";

    [SceneSet] public Animator?[] poles = [];
    public bool isClose;
    [SceneSet] public AudioSource? trainPost;

    protected override void Start() => OpenPoles();

    /// <summary>Whether cars must wait at the stop areas: from the bell until the arms start to rise. An arm takes
    /// a second to come down, and a car that slipped under it in that time met the train on the rails.</summary>
    public bool StopsTraffic => isClose || ArmsDown();

    private bool ArmsDown()
    {
        for (int i = 0; i < 2 && i < poles.Length; i++)
            if (poles[i]?.GetBool(CloseParam) == true) return true;
        return false;
    }

    public void OpenPoles() => SetPoles(false);

    public void ClosePoles() => SetPoles(true);

    private void SetPoles(bool close)
    {
        for (int i = 0; i < 2 && i < poles.Length; i++) poles[i]?.SetBool(CloseParam, close);
    }
}
