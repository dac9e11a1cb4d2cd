using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;

namespace Lintas.Game.Menu;

/// <summary>
/// Says which livery the bus on show wears ("Kota Biru  2/3", or the player's picture) and greys out a livery
/// arrow that has nowhere to go. The arrows stay pressable: pressing one at the end stores the same number again.
/// </summary>
public sealed class GarageLivery : Component
{
    public Text? text;
    /// <summary>The key of the text shown while the player's picture is on.</summary>
    public string customName = Tr.Key("garage.yourPicture");

    private int _bus = -1, _no = -1, _count = -1;
    private bool _custom;
    private readonly Dictionary<Graphic, Color> _bright = new();

    protected override void LateUpdate()
    {
        var m = HomeMenu.instance;
        if (m == null || (uint)m.busNow >= (uint)m.busLivNo.Length) return;
        int bus = m.busNow, no = m.busLivNo[bus];
        var liv = m.busLivHome[bus];
        int count = liv?.livery.Length ?? 0;
        bool custom = Prefs.GetString(PrefKeys.CustomLiveryPath).Length > 0;
        if (bus == _bus && no == _no && count == _count && custom == _custom) return;
        (_bus, _no, _count, _custom) = (bus, no, count, custom);

        if (text != null)
        {
            if (custom) text.SetKey(customName);
            else if (count > 0)
            {
                int shown = Math.Clamp(no, 0, count - 1);
                text.Value = NameOf(liv!.livery[shown]) + "  " + (shown + 1).ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
            }
            else text.Value = "";
        }
        // With a picture on, the arrows change the stored number but nothing on the bus.
        Dim(m.prevLivBtn, custom || no <= 0);
        Dim(m.nextLivBtn, custom || no >= count - 1);
    }

    private static string NameOf(Texture2D? t)
    {
        if (t == null) return "";
        const string prefix = "livery ";
        return t.Name.StartsWith(prefix, StringComparison.Ordinal) ? t.Name[prefix.Length..] : t.Name;
    }

    private void Dim(Button? b, bool dim)
    {
        if (b == null) return;
        DimOne(b.Image, dim);
        var t = b.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            DimOne(go.GetComponent<Image>(), dim);
            DimOne(go.GetComponent<Text>(), dim);
        }
    }

    private void DimOne(Graphic? g, bool dim)
    {
        if (g == null) return;
        if (!_bright.TryGetValue(g, out var bright)) _bright[g] = bright = g.Color;
        g.Color = dim ? new Color(bright.R, bright.G, bright.B, bright.A * 0.35f) : bright;
        if (g is Image { Icon: not null } img) img.IconColor = new Color(1, 1, 1, dim ? 0.35f : 1f);
    }
}
