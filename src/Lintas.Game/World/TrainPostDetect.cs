using System.Collections;
using Lintas.Engine;

namespace Lintas.Game.World;

/// <summary>A trigger on the track: each time the train enters it, its crossing flips between closing and opening.</summary>
public sealed class TrainPostDetect : Component
{
    [SceneSet] public TrainPost? trainPost;
    public Train? trainObj;

    // Routines that ran to their end, ready for the next train.
    private readonly Stack<CrossingRoutine> _idle = new(2);

    // One ready with the scene: a train's pass runs one routine per detector at a time.
    protected override void Awake() => _idle.Push(new CrossingRoutine(this));

    protected override void OnTriggerEnter(Collider other)
    {
        if (trainPost == null) return;
        if (!other.CompareTag("Train") && other.AttachedRigidbody?.CompareTag("Train") != true) return;
        trainObj = other.GetComponentInParent<Train>();
        bool wasClosed = trainPost.isClose;
        trainPost.isClose = !wasClosed;
        RunRoutine(wasClosed ? OnOpen() : OnClose());
    }

    /// <summary>Bell; 0.5 s later the arms go down; 1 s after that the train's engine and horn.</summary>
    public IEnumerator OnClose() => Take(closing: true);

    /// <summary>0.5 s later the engine stops; 0.5 s after that the bell stops and the arms go up.</summary>
    public IEnumerator OnOpen() => Take(closing: false);

    private CrossingRoutine Take(bool closing)
    {
        var r = _idle.Count > 0 ? _idle.Pop() : new CrossingRoutine(this);
        r.Begin(closing);
        return r;
    }

    /// <summary>Both routines written out by hand, so that one object serves train after train instead of a new one
    /// for every pass.</summary>
    private sealed class CrossingRoutine(TrainPostDetect owner) : IEnumerator
    {
        private static readonly WaitForSeconds Half = new(0.5f);
        private static readonly WaitForSeconds One = new(1f);
        private bool _closing;
        private int _step;

        public object? Current { get; private set; }

        public void Begin(bool closing)
        {
            _closing = closing;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var post = owner.trainPost;
            switch (_step++)
            {
                case 0:
                    if (_closing) post?.trainPost?.Play();
                    Current = Half;
                    return true;
                case 1:
                    if (_closing) post?.ClosePoles();
                    else owner.trainObj?.trainEngine?.Stop();
                    Current = _closing ? One : Half;
                    return true;
                case 2:
                    if (_closing)
                    {
                        owner.trainObj?.trainEngine?.Play();
                        owner.trainObj?.trainHorn?.Play();
                    }
                    else
                    {
                        post?.trainPost?.Stop();
                        post?.OpenPoles();
                    }
                    Current = null;
                    owner._idle.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
    }
}
