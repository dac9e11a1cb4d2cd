using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>A level crossing: two barrier arms and a bell.</summary>
public sealed class TrainPost : Component
{
    public const string CloseParam = "isClose";

    [SceneSet] public Animator?[] poles = [];
    public bool isClose;
    [SceneSet] public AudioSource? trainPost;

    protected override void Start() => OpenPoles();

    public void OpenPoles() => SetPoles(false);

    public void ClosePoles() => SetPoles(true);

    private void SetPoles(bool close)
    {
        for (int i = 0; i < 2 && i < poles.Length; i++) poles[i]?.SetBool(CloseParam, close);
    }
}
