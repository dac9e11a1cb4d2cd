using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Engine.UI;
using Lintas.Game.Bus;

namespace Lintas.Game.Scene;

/// <summary>
/// Fits the driving HUD to the device the player last used. With the keyboard or a pad the on-screen wheel, pedals
/// and gear gate go, and the control panel folds into a slim strip of its lamps and key caps (the panel key opens it
/// whole); a pointer press brings the touch layout back at once. Key caps name the pad's buttons after the pad.
/// </summary>
public sealed class GCanvLayout : Component, ITextsChanged
{
    public static GCanvLayout? instance { get => SceneRegistry.Get<GCanvLayout>(); set => SceneRegistry.Set(value); }

    /// <summary>The key map's action that opens and folds the panel.</summary>
    public const string PanelAction = "panel";

    public struct Cap
    {
        public Text? text;
        public RectTransform? rect;
        /// <summary>The key map's action whose keys the cap shows, or empty for the fixed key and pad button.</summary>
        public string action;
        public Key key;
        public Key pad;
        /// <summary>A notice that names its key: the key of its text, with {0} for the key.</summary>
        public string format;
    }

    /// <summary>What only a pointer uses: the wheel, the pedals, the gear gate.</summary>
    [SceneSet] public GameObject?[] touchOnly = [];
    /// <summary>The panel's groups that fold away with the keyboard or a pad.</summary>
    [SceneSet] public GameObject?[] panelGroups = [];
    [SceneSet] public GameObject? strip;
    /// <summary>The strip's lamps and the panel images whose colour each one repeats.</summary>
    public Image?[] stripLamps = [];
    public Image?[] stripSources = [];
    public Cap[] caps = [];
    /// <summary>The HUD's canvases, drawn smaller with the keyboard or a pad: no finger has to hit them, and the road
    /// gets the room. Text is laid out at the final size, so it stays sharp.</summary>
    public Canvas?[] compactCanvases = [];
    public float compactScale = 0.8f;
    /// <summary>The advert banner comes and goes with the network; it shrinks with the HUD so the dashboard still
    /// stands clear above it.</summary>
    public string bannerName = "AdBanner";
    private Canvas? _banner;
    private System.Numerics.Vector2 _bannerReference;
    private int _bannerLook;
    private System.Numerics.Vector2[] _reference = [];

    /// <summary>The whole panel is open while the keyboard or pad is in use.</summary>
    public bool panelOpen;

    private bool[] _touchWas = [];
    private bool _applied;
    private bool _keysLayout;
    private int _changes = -1;
    private KeyMap? _capsMap;
    private InputDevice _capsDevice;
    private bool _panelHeld;

    /// <summary>The panel is folded into its strip: its keys work its hidden buttons, as in the clean view.</summary>
    public static bool Folded => instance is { _keysLayout: true, panelOpen: false };

    public bool keysLayout => _keysLayout;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        var input = GameObject.Scene.Engine.Input;
        bool keys = input.LastDevice != InputDevice.Pointer;
        bool panelKey = input.Map.Evaluate(PanelAction, input) > 0.5f;
        if (panelKey && !_panelHeld && keys) panelOpen = !panelOpen;
        _panelHeld = panelKey;
        if (!keys) panelOpen = false;

        bool banner = FindBanner();
        if (!_applied || keys != _keysLayout) ShowTouch(!keys);
        if (!_applied || keys != _keysLayout || banner) Compact(keys);
        _keysLayout = keys;
        _applied = true;

        bool clean = BusOtherBtns.instance is { eyeOpen: true };
        // The clean view owns the panel's groups while it is on; leaving it shows them all, so fold them again.
        if (!clean)
        {
            bool show = !keys || panelOpen;
            for (int i = 0; i < panelGroups.Length; i++)
            {
                var g = panelGroups[i];
                if (g != null && g.ActiveSelf != show) g.SetActive(show);
            }
        }
        bool stripOn = keys && !panelOpen && !clean;
        if (strip != null && strip.ActiveSelf != stripOn) strip.SetActive(stripOn);

        if (_changes != input.DeviceChanges || !ReferenceEquals(_capsMap, input.Map) || _capsDevice != input.LastDevice)
        {
            _changes = input.DeviceChanges;
            _capsMap = input.Map;
            _capsDevice = input.LastDevice;
            WriteCaps(input.Map, input.LastDevice);
        }
    }

    public void TextsChanged() => _capsMap = null;

    // After the panel's keys and buttons have had their frame, so the strip shows this frame's states.
    protected override void LateUpdate()
    {
        if (strip != null && strip.ActiveSelf) Mirror();
    }

    /// <summary>Hides the touch controls, keeping what each showed (the control mode picks the wheel or the
    /// arrows), and puts exactly that back.</summary>
    private void ShowTouch(bool on)
    {
        if (_touchWas.Length != touchOnly.Length) _touchWas = new bool[touchOnly.Length];
        for (int i = 0; i < touchOnly.Length; i++)
        {
            var go = touchOnly[i];
            if (go == null) continue;
            if (on)
            {
                if (_applied) go.SetActive(_touchWas[i]);
            }
            else
            {
                _touchWas[i] = go.ActiveSelf;
                go.SetActive(false);
            }
        }
    }

    /// <summary>True on the frame a new banner is found. Looked for every few frames: offline it never comes.</summary>
    private bool FindBanner()
    {
        if (_banner != null && !_banner.IsDestroyed) return false;
        if (_bannerLook-- > 0) return false;
        _bannerLook = 10;
        _banner = GameObject.Scene.FindIncludingInactive(bannerName)?.GetComponent<Canvas>();
        if (_banner == null) return false;
        _bannerReference = _banner.ReferenceResolution;
        return true;
    }

    private void Compact(bool on)
    {
        if (_banner != null) _banner.ReferenceResolution = on ? _bannerReference / compactScale : _bannerReference;
        if (_reference.Length != compactCanvases.Length)
        {
            _reference = new System.Numerics.Vector2[compactCanvases.Length];
            for (int i = 0; i < compactCanvases.Length; i++) _reference[i] = compactCanvases[i]?.ReferenceResolution ?? default;
        }
        for (int i = 0; i < compactCanvases.Length; i++)
        {
            var c = compactCanvases[i];
            if (c != null) c.ReferenceResolution = on ? _reference[i] / compactScale : _reference[i];
        }
    }

    private void Mirror()
    {
        int n = Math.Min(stripLamps.Length, stripSources.Length);
        for (int i = 0; i < n; i++)
        {
            var lamp = stripLamps[i];
            var src = stripSources[i];
            if (lamp == null || src == null) continue;
            var c = src.Color;
            // A white (off) switch reads as a dim symbol on the strip, so only what is on stands out; a lamp with no
            // symbol (a gear letter) lights its whole face instead.
            bool off = c.R > 0.95f && c.G > 0.95f && c.B > 0.95f;
            if (lamp.Icon is { Length: > 0 }) lamp.IconColor = off ? OffLamp : c;
            else lamp.Color = off ? default : c;
        }
    }

    private static readonly Color OffLamp = new(0.75f, 0.77f, 0.8f, 0.8f);

    private void WriteCaps(KeyMap map, InputDevice device)
    {
        for (int i = 0; i < caps.Length; i++)
        {
            ref var c = ref caps[i];
            if (c.text == null) continue;
            var (key, pad) = c.action.Length > 0 ? KeyCaps.Bound(map, c.action) : (c.key, c.pad);
            if (c.action.Length > 0)
            {
                // A fixed key the panel adds beside the map's own still shows when the map has none.
                if (key == Key.None) key = c.key;
                if (pad == Key.None) pad = c.pad;
            }
            string s = KeyCaps.Text(key, pad, device);
            if (c.format is { Length: > 0 }) s = Tr.Format(c.format, s);
            if (c.text.Value != s) c.text.Value = s;
            if (c.rect != null)
            {
                c.rect.GameObject.SetActive(s.Length > 0);
                c.rect.SizeDelta = new System.Numerics.Vector2(8 + 7 * s.Length, c.rect.SizeDelta.Y);
            }
        }
    }
}
