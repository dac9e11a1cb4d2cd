using System.Numerics;
using Lintas.Engine;
using Lintas.Platform.Vehicle;

namespace Lintas.Game.World;

/// <summary>
/// Traffic lights on a junction: a timed cycle that gives the priority road and the arms green in turn, with
/// amber and a short all-red between, lamp heads that show it, and a note when the bus goes in on red.
/// </summary>
public sealed class TrafficLights : Component
{
    public enum Aspect { Green, Amber, Red }

    [SceneSet] public TrafficJunction? junction;
    /// <summary>Seconds of green for the priority road, then for the arms; amber and all-red between them.</summary>
    public float priorityGreen = 18f;
    public float armGreen = 10f;
    public float amber = 3f;
    public float allRed = 2f;
    /// <summary>Seconds into the cycle at the scene's start, so lights of one scene do not all change together.</summary>
    public float offset;
    /// <summary>The priority road's direction through the box (either way).</summary>
    public Vector3 priorityAxis = Vector3.UnitX;
    /// <summary>Each head's red, amber and green lamp in turn: heads facing the priority road, then the arms.</summary>
    public MeshRenderer?[] priorityLamps = [];
    public MeshRenderer?[] armLamps = [];

    public Aspect priorityAspect { get; private set; } = Aspect.Green;
    public Aspect armAspect { get; private set; } = Aspect.Red;
    /// <summary>How often the bus has gone into the box against red.</summary>
    public int redRuns { get; private set; }

    // Lamp colours: a lit lamp glows, so it shows at night as by day.
    private static readonly Color[] LitColours = [new(1f, 0.12f, 0.08f, 1f), new(1f, 0.65f, 0.05f, 1f), new(0.15f, 1f, 0.35f, 1f)];
    private static readonly Color Dark = new(0.08f, 0.08f, 0.08f, 1f);

    private bool _shown;
    private bool _busInBox;
    private Vector3 _busWas;

    public float Cycle => 2f * (amber + allRed) + priorityGreen + armGreen;

    /// <summary>Whether a car coming on the priority road (or an arm) may go past the line now.</summary>
    public bool GreenFor(bool priority) => (priority ? priorityAspect : armAspect) == Aspect.Green;

    protected override void Start() => Step();

    protected override void Update()
    {
        Step();
        WatchBus();
    }

    private void Step()
    {
        float cycle = Cycle;
        if (cycle <= 0f) return;
        float t = (Time.TimeSinceStart + offset) % cycle;
        if (t < 0f) t += cycle;
        var p = At(t, priorityGreen, amber);
        var a = At(t - priorityGreen - amber - allRed, armGreen, amber);
        if (_shown && p == priorityAspect && a == armAspect) return;
        priorityAspect = p;
        armAspect = a;
        _shown = true;
        Show(priorityLamps, p);
        Show(armLamps, a);
    }

    private static Aspect At(float t, float green, float amber) =>
        t < 0f ? Aspect.Red : t < green ? Aspect.Green : t < green + amber ? Aspect.Amber : Aspect.Red;

    private static void Show(MeshRenderer?[] lamps, Aspect aspect)
    {
        for (int i = 0; i < lamps.Length; i++)
        {
            var r = lamps[i];
            if (r == null) continue;
            int which = i % 3;
            bool lit = which == aspect switch { Aspect.Red => 0, Aspect.Amber => 1, _ => 2 };
            r.Material.Color = lit ? LitColours[which] : Dark;
            r.Material.Emission = lit ? LitColours[which] : Color.Black;
        }
    }

    /// <summary>The bus going into the box: against red, the HUD says so (no charge).</summary>
    private void WatchBus()
    {
        var bus = LandVehicleList.Bus;
        var j = junction;
        if (bus == null || j == null) return;
        var p = bus.Transform.Position;
        bool inBox = j.Distance(p) < j.radius;
        if (inBox && !_busInBox)
        {
            var moved = p - _busWas;
            moved.Y = 0f;
            if (moved.LengthSquared() > 1e-6f)
            {
                float along = MathF.Abs(Vector3.Dot(Vector3.Normalize(moved), priorityAxis));
                var aspect = along >= 0.7f ? priorityAspect : armAspect;
                if (aspect == Aspect.Red)
                {
                    redRuns++;
                    GameObject.Scene.Engine.Note.Show(TrafficTexts.RanRedLight);
                }
            }
        }
        _busInBox = inBox;
        _busWas = p;
    }
}
