using Lintas.Engine;
using Lintas.Game.Menu;

namespace Lintas.Game.Bus;

/// <summary>
/// The paint of a garage bus: its chosen built-in livery, or the player's own picture, followed every frame
/// so a pick or a reset shows without any refresh call.
/// </summary>
public sealed class BusLivHome : Component
{
    public MeshRenderer? busBody;
    public MeshRenderer? busLeftDoor;
    public MeshRenderer? busRightDoor;
    public MeshRenderer? busBackDoor;
    public MeshRenderer? busRearMirror;
    public Texture2D[] livery = [];
    /// <summary>The built-in livery chosen in the garage for this bus; it paints the bus when no picture is set.</summary>
    public int livNo;
    public string lastCustomLiveryPath = "";
    /// <summary>Position of this bus among the garage buses; its livery choice is stored under this number.</summary>
    public int busNo;

    private string _livKey = "";

    protected override void Start()
    {
        _livKey = PrefKeys.UseCustomLiveryKey(busNo);
        livNo = Prefs.GetInt(_livKey);
        var path = Prefs.GetString(PrefKeys.CustomLiveryPath);
        if (path.Length == 0) SetLivery(BuiltInLivery());
        else
        {
            lastCustomLiveryPath = path;
            LoadCustomLivery(path);
        }
    }

    protected override void Update()
    {
        var path = Prefs.GetString(PrefKeys.CustomLiveryPath);
        if (!string.Equals(path, lastCustomLiveryPath, StringComparison.Ordinal))
        {
            lastCustomLiveryPath = path;
            if (path.Length == 0) SetLivery(BuiltInLivery());
            else LoadCustomLivery(path);
        }
        // The garage's livery buttons only store the number; repaint here when it changed.
        int stored = Prefs.GetInt(_livKey);
        if (stored != livNo)
        {
            livNo = stored;
            if (path.Length == 0) SetLivery(BuiltInLivery());
        }
    }

    /// <summary>The built-in livery that the stored choice names, or the first when the number is out of range.</summary>
    public Texture2D? BuiltInLivery() => BusPaint.BuiltIn(livery, livNo);

    public void LoadCustomLivery(string path)
    {
        var tex = CustomLiveryLoader.Load(path);
        if (tex != null) SetLivery(tex);
    }

    public void SetLivery(Texture2D? output) => BusPaint.Apply(output, busBody, busLeftDoor, busRightDoor, busBackDoor, busRearMirror);
}
